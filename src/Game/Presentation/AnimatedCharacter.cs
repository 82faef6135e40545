/*
 * Passes a figure's state on to its face and its animator. Each Init call first clears what
 * earlier states left behind, then sets at most one trigger or one "Saved" number, so two states
 * never compete. States without a case, such as Lose or StageWin, only clear, though the face
 * still gets them.
 */
using Tolvane.Engine;
using Tolvane.Engine.Animation;

namespace Tolvane;

/// <summary>Turns a figure's state into the triggers and the "Saved" number its animator understands.</summary>
public class AnimatedCharacter : Component
{
    /// <summary>
    /// Init resets just the names listed here, so a trigger newly used in its switch must be added
    /// too or it could linger into a later state.
    /// </summary>
    public static readonly string[] Triggers =
        { "Idle", "Fart Idle", "Fall", "Win", "Waving", "Jump", "Walking", "ZombieWalking", "ZombieAttack", "ZombieIdle" };

    public Animator? animator;
    private CharacterFace? _face;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _face = GetComponent<CharacterFace>();
    }

    public void Init(Player.State state)
    {
        // Comes before the animator check so that a figure without an animator still changes its
        // expression.
        _face?.ShowState(state);
        if (animator is null) return;
        // Undoes Ragdoll, the one state that switches the animator off.
        animator.Enabled = true;
        foreach (var t in Triggers) animator.ResetTrigger(t);
        animator.SetInteger("Saved", 0);
        switch (state)
        {
            case Player.State.IdleFart: animator.SetTrigger("Fart Idle"); break;
            case Player.State.IdleStand: animator.SetTrigger("Idle"); break;
            case Player.State.Fall: animator.SetTrigger("Fall"); break;
            case Player.State.Ragdoll: animator.Enabled = false; break;
            case Player.State.Win: animator.SetTrigger("Win"); break;
            case Player.State.Waving: animator.SetTrigger("Waving"); break;
            case Player.State.Jump: animator.SetTrigger("Jump"); break;
            case Player.State.SavedHappy: animator.SetInteger("Saved", 2); break;
            case Player.State.SavedDance: animator.SetInteger("Saved", 1); break;
            case Player.State.Walking: animator.SetTrigger("Walking"); break;
            case Player.State.ZombieWalking: animator.SetTrigger("ZombieWalking"); break;
            case Player.State.ZombieAttack: animator.SetTrigger("ZombieAttack"); break;
            // Draws from the game's shared random source, unlike the face, which keeps its own.
            case Player.State.RandomDance: animator.SetInteger("Saved", Runtime.Random.Range(1, 6)); break;
            case Player.State.ZombieIdle: animator.SetTrigger("ZombieIdle"); break;
        }
    }
}
