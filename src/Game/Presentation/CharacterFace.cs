using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A figure's face: eyes that blink every few seconds and an expression read from the figure's
/// state (worried while a friend calls for help, joy when saved or winning, dizzy once knocked out),
/// with a short flash of another one on top (surprise when hit, the hero's strain while charging).
/// It only moves the face's own parts ("EyeL", "EyeR" with their pupils, "BrowL", "BrowR", the
/// "Mouth" and the skin-coloured "MouthCover" over its upper half that turns it into a smile, or
/// below it into a frown, the crossed "DizzyL", "DizzyR"), on real time, and draws nothing from the game's random source,
/// so it never changes how a level plays.
/// </summary>
public class CharacterFace : Component
{
    public enum Expression { Calm, Grumpy, Worry, Joy, Surprise, Dizzy, Strain }

    /// <summary>The face the figure wears when nothing happens to it (grumpy for hostiles).</summary>
    public Expression calm = Expression.Calm;

    public float blinkEveryMin = 2.2f;
    public float blinkEveryMax = 5.5f;
    public float blinkSeconds = 0.14f;

    private static uint _seeds = 0x2545F491u;

    private Part _eyeL, _eyeR, _pupilL, _pupilR, _browL, _browR, _mouth, _mouthCover;
    private GameObject? _dizzyL, _dizzyR;
    private Expression _base;
    private Expression _flash;
    private float _flashLeft;
    private float _untilBlink;
    private float _blinkLeft;
    private uint _random;

    /// <summary>What the face shows now (a flash over the state's expression while it lasts).</summary>
    public Expression Current => _flashLeft > 0f ? _flash : _base;

    public bool Blinking => _blinkLeft > 0f;

    /// <summary>A face part with the pose it was built in.</summary>
    private readonly struct Part
    {
        public readonly Transform? T;
        public readonly Vector3 Position, Scale;
        public readonly Quaternion Rotation;

        public Part(Transform? t)
        {
            T = t;
            Position = t?.LocalPosition ?? default;
            Scale = t?.LocalScale ?? Vector3.One;
            Rotation = t?.LocalRotation ?? Quaternion.Identity;
        }

        public void Set(Vector3 offset, Vector3 scale, float rollDegrees)
        {
            if (T is null) return;
            T.LocalPosition = Position + offset;
            T.LocalScale = Scale * scale;
            T.LocalRotation = Rotation * Mathf.Euler(0f, 0f, rollDegrees);
        }
    }

    protected override void Awake()
    {
        var root = Transform;
        _eyeL = new Part(root.FindDeep("EyeL"));
        _eyeR = new Part(root.FindDeep("EyeR"));
        _pupilL = new Part(root.FindDeep("PupilL"));
        _pupilR = new Part(root.FindDeep("PupilR"));
        _browL = new Part(root.FindDeep("BrowL"));
        _browR = new Part(root.FindDeep("BrowR"));
        _mouth = new Part(root.FindDeep("Mouth"));
        _mouthCover = new Part(root.FindDeep("MouthCover"));
        _dizzyL = root.FindDeep("DizzyL")?.GameObject;
        _dizzyR = root.FindDeep("DizzyR")?.GameObject;
        _base = calm;
        _seeds = _seeds * 1664525u + 1013904223u;
        _random = _seeds | 1u;
        _untilBlink = NextBlinkGap();
    }

    /// <summary>The expression that goes with a figure's state; the player, enemies and previews all pass
    /// their states through the animation layer, which hands them on here.</summary>
    public void ShowState(Player.State state)
    {
        _base = ExpressionFor(state, calm);
        if (_base == Expression.Dizzy) _flashLeft = 0f;
    }

    public static Expression ExpressionFor(Player.State state, Expression calm) => state switch
    {
        Player.State.Fall or Player.State.Ragdoll or Player.State.Lose => Expression.Dizzy,
        Player.State.Win or Player.State.SavedHappy or Player.State.SavedDance or Player.State.RandomDance => Expression.Joy,
        Player.State.Waving => Expression.Worry,
        _ => calm,
    };

    /// <summary>Shows <paramref name="expression"/> for a moment over the state's; a knocked-out face stays dizzy.</summary>
    public void Flash(Expression expression, float seconds)
    {
        if (_base == Expression.Dizzy || !(seconds > 0f)) return;
        _flash = expression;
        _flashLeft = Math.Max(_flashLeft, seconds);
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_flashLeft > 0f) _flashLeft -= dt;
        if (_blinkLeft > 0f) _blinkLeft -= dt;
        else if ((_untilBlink -= dt) <= 0f)
        {
            _blinkLeft = blinkSeconds;
            _untilBlink = NextBlinkGap();
        }
        Apply(Current);
    }

    private void Apply(Expression e)
    {
        // Eyes: (width, height) of the whites, the pupils' size, how far the brows lift and tilt.
        var (eyeW, eyeH, pupil, browLift, browTilt) = e switch
        {
            Expression.Grumpy => (1f, 0.8f, 1f, -0.025f, 18f),
            Expression.Worry => (1.05f, 1.05f, 0.9f, 0.02f, -16f),
            Expression.Joy => (1.05f, 0.9f, 1.05f, 0.035f, 0f),
            Expression.Surprise => (1.2f, 1.25f, 0.6f, 0.05f, 0f),
            Expression.Strain => (1.1f, 0.32f, 1f, -0.03f, 22f),
            _ => (1f, 1f, 1f, 0f, 0f),
        };
        // The mouth: its size against the built one, a tilt, and how far the cover moves up from its
        // place over the mouth's upper half (down past the middle it leaves a frown).
        var (mouthW, mouthH, mouthTilt, cover) = e switch
        {
            Expression.Grumpy => (0.9f, 0.8f, 0f, -0.05f),
            Expression.Worry => (0.5f, 0.9f, 0f, 0.05f),
            Expression.Joy => (1.2f, 1.5f, 0f, 0.025f),
            Expression.Surprise => (0.55f, 1.45f, 0f, 0.07f),
            Expression.Dizzy => (0.9f, 1f, 18f, -0.01f),
            Expression.Strain => (1.2f, 0.55f, 0f, 0f),
            _ => (1f, 1f, 0f, 0f),
        };
        bool dizzy = e == Expression.Dizzy;
        if (Blinking && !dizzy) eyeH = 0.1f;
        var eyes = new Vector3(eyeW, eyeH, 1f);
        _eyeL.Set(Vector3.Zero, eyes, 0f);
        _eyeR.Set(Vector3.Zero, eyes, 0f);
        var pupils = new Vector3(pupil, pupil, 1f);
        _pupilL.Set(Vector3.Zero, pupils, 0f);
        _pupilR.Set(Vector3.Zero, pupils, 0f);
        SetActive(_eyeL.T, !dizzy);
        SetActive(_eyeR.T, !dizzy);
        _dizzyL?.SetActive(dizzy);
        _dizzyR?.SetActive(dizzy);
        var lift = new Vector3(0f, browLift, 0f);
        // A positive tilt lowers both brows' inner ends: a scowl; a negative one lifts them: worry.
        _browL.Set(lift, Vector3.One, -browTilt);
        _browR.Set(lift, Vector3.One, browTilt);
        _mouth.Set(Vector3.Zero, new Vector3(mouthW, mouthH, 1f), mouthTilt);
        _mouthCover.Set(new Vector3(0f, cover, 0f), new Vector3(Math.Max(1f, mouthW * 1.05f), 1f, 1f), mouthTilt);
    }

    private static void SetActive(Transform? t, bool active)
    {
        if (t is not null && t.GameObject.ActiveSelf != active) t.GameObject.SetActive(active);
    }

    private float NextBlinkGap()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        float u = (_random & 0xFFFFFF) / (float)0x1000000;
        return blinkEveryMin + u * Math.Max(0f, blinkEveryMax - blinkEveryMin);
    }
}
