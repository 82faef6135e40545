/*
 * Supplies the asset, value and component types that the content tests name in JSON and then read
 * back. Gadget carries fields of many kinds, some with defaults other than zero, so a value left
 * alone can be told from one that was set. Pointer holds references and notes in Awake which of
 * them were already filled in. HookTrace appends to a list that a test must first put in Trace,
 * and the two throwing components fail at creation or at assignment.
 */
using System.Numerics;
using Tolvane.Engine.Content;

namespace Tolvane.Engine.Tests.Content;

/// <summary>
/// Each value is one bit, so the text "Ground, Blocks" combines to 1 | 2 = 3.
/// </summary>
[Flags]
public enum Layers { None = 0, Ground = 1, Blocks = 2, Enemies = 4 }

public enum Mood { Calm, Angry }

/// <summary>A clip-like asset kind that only tests load.</summary>
public sealed class FakeClip(string path)
{
    public string Path { get; } = path;
}

public struct Range
{
    public float min;
    public float max;
}

public sealed class Patrol
{
    public string label = "patrol";
    public List<Transform> points = new();
    public Range wait;
}

/// <summary>A component with one field of each kind content can set.</summary>
public sealed class Gadget : Component
{
    public int count;
    public long big;
    public float speed = 1.5f;
    public double precise;
    public bool armed;
    public string title = "untitled";
    public Mood mood;
    public Layers layers;
    public Vector2 size2;
    public Vector3 offset;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<string> words = new();
    public Dictionary<string, int> prices = new();
    public Range range;
    public Patrol? patrol;
    public FakeClip? clip;
    public IObjectTemplate? spawn;
    public int? maybe;
    [SerializeField] private float _hidden = 2f;
    [System.Text.Json.Serialization.JsonInclude] private int included = 0;
    private float _untouchable = 3f;
    public float Power { get; set; }

    public float Hidden => _hidden;
    public int Included => included;
    public float Untouchable => _untouchable;
}

/// <summary>Fields that point at other objects and components of the same template.</summary>
public sealed class Pointer : Component
{
    public GameObject? target;
    public Transform? targetTransform;
    public Gadget? gadget;
    public Component? anyComponent;
    public List<Pointer> peers = new();
    public Transform? deep;

    // What Awake saw: references must be set before any hook runs.
    public bool SawTargetInAwake;
    public bool SawGadgetFieldsInAwake;

    protected internal override void Awake()
    {
        SawTargetInAwake = target is not null;
        // Checking count as well tells a gadget whose own fields were already set from one that
        // was merely assigned: a template count of 3 gives true, a count of 0 gives false.
        SawGadgetFieldsInAwake = gadget is not null && gadget.count != 0;
    }
}

/// <summary>Records the hooks run, in order, across all instances.</summary>
public sealed class HookTrace : Component
{
    /// <summary>
    /// While this is null the hooks record nothing. AsyncLocal ties the list to the execution flow
    /// of the test that set it, so tests running in parallel don't mix entries.
    /// </summary>
    public static readonly AsyncLocal<List<string>?> Trace = new();
    public string label = "";

    protected internal override void Awake() => Trace.Value?.Add($"{label}.Awake");
    protected internal override void OnEnable() => Trace.Value?.Add($"{label}.OnEnable");
}

public sealed class ThrowsOnCreate : Component
{
    public ThrowsOnCreate() => throw new InvalidOperationException("boom in constructor");
}

public sealed class ThrowsOnSet : Component
{
    public int Value
    {
        get => 0;
        set => throw new ArgumentOutOfRangeException(nameof(value), "value refused");
    }
}
