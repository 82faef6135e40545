/*
 * Gives the physics tests their props: builders that add ready-made objects to a HeadlessHost's
 * scene, a component that logs hooks, and one that moves a kinematic body along. A test calls a
 * builder, steps the host, then reads the outcome through the Log and Body shortcuts. Trigger
 * entries are stored as "enter" or "exit" plus the other collider's name, so objects in one scene
 * need distinct names for the counts to tell them apart.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

/// <summary>Records the contact and trigger hooks it receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collision> Collisions = new();
    public readonly List<string> Triggers = new();
    public Action<ContactLog, Collision>? OnContact { get; set; }
    public Action<ContactLog, Collider>? OnEnter { get; set; }

    public int Enters(string name) => Triggers.Count(t => t == "enter " + name);
    public int Exits(string name) => Triggers.Count(t => t == "exit " + name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The entry is stored before the callback runs, so the callback already finds it in the
        // log.
        Collisions.Add(collision);
        OnContact?.Invoke(this, collision);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add("enter " + other.Name);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Triggers.Add("exit " + other.Name);
}

/// <summary>Builds small physics scenes on a headless host.</summary>
internal static class PhysicsScene
{
    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public static GameObject Floor(HeadlessHost host)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        host.Scene.Add(floor);
        return floor;
    }

    /// <summary>
    /// Resting on the floor, the box has its centre at half its size, so y = 0.5 for the default.
    /// </summary>
    public static GameObject Box(HeadlessHost host, string name, Vector3 position, bool kinematic = false, float size = 1f, bool withLog = true)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        obj.AddComponent<BoxCollider>().size = new Vector3(size);
        if (withLog) obj.AddComponent<ContactLog>();
        host.Scene.Add(obj);
        return obj;
    }

    /// <summary>A trigger sphere; with <paramref name="body"/> it has a rigid body without gravity.</summary>
    public static GameObject TriggerSphere(HeadlessHost host, string name, Vector3 position, float radius, bool body = true, bool kinematic = false)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        // Without a body the sphere is a static trigger: it reports bodies that enter it, but not
        // static colliders.
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = kinematic;
        }
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        obj.AddComponent<ContactLog>();
        host.Scene.Add(obj);
        return obj;
    }

    /// <summary>
    /// Needs an object that carries a log; a box built with withLog false has none to return.
    /// </summary>
    public static ContactLog Log(this GameObject obj) => obj.GetComponent<ContactLog>()!;
    public static Rigidbody Body(this GameObject obj) => obj.GetComponent<Rigidbody>()!;
}

/// <summary>Drives a kinematic body at a constant velocity through <see cref="Rigidbody.MovePosition"/>.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void Update()
    {
        var rb = GetComponent<Rigidbody>()!;
        // The target is the current position plus velocity times frame time, e.g. 3 m/s over 1/60
        // s asks for 0.05 m.
        rb.MovePosition(rb.Position + Velocity * Time.DeltaTime);
    }
}
