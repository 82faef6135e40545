using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Rendering;

namespace Tolvane.Game.Tests.Presentation;

/// <summary>
/// The shipped figures hold together in every clip they can play: each limb's joint lies inside
/// the body and inside the limb itself at every moment, so no arm, leg or head ever floats off. The
/// level reward screen, the shop preview and the win dance use these same figures and clips.
/// </summary>
public sealed class FigureJointTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FigureJointTests() => _host.Runtime.Content.RegisterAssembly(typeof(GameController).Assembly);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Figures => new(
        "Prefabs/Characters/HeroFigure", "Prefabs/Characters/Minion", "Prefabs/Characters/Boss",
        "Prefabs/Characters/Friend", "Prefabs/Characters/Zombie", "Prefabs/UI/PreviewStage");

    private static readonly FigurePart[] Limbs = [FigurePart.Head, FigurePart.ArmL, FigurePart.ArmR, FigurePart.LegL, FigurePart.LegR];

    [Theory, MemberData(nameof(Figures))]
    public void Every_limb_stays_joined_to_the_body_in_every_clip(string address)
    {
        var template = _host.Runtime.Content.LoadTemplate(address);
        Assert.NotNull(template);
        var obj = _host.Scene.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        var figure = obj.GetComponentInChildren<FigureRenderer>(includeInactive: true)!.Transform;
        var rig = FigureRig.Bind(figure);
        Assert.Empty(rig.Missing);
        var gaps = new List<string>();
        foreach (var clip in _host.Runtime.Content.Clips.All.Values)
        {
            for (int step = 0; step < 24; step++)
            {
                float t = clip.Length * step / 24f;
                rig.Apply(clip.Sample(t, loop: true));
                var body = MeshOf(rig, FigurePart.Body);
                foreach (var limb in Limbs)
                {
                    var joint = rig.PartOf(limb)!.Position;
                    float inBody = Depth(body, joint), inLimb = Depth(MeshOf(rig, limb), joint);
                    // Within 90 % of each shape's extent: a visible overlap, not a touch.
                    if (inBody > 0.9f || inLimb > 0.9f)
                        gaps.Add($"{clip.Name} at {t:0.00} s: {limb} joint at {inBody:0.00} of the body, {inLimb:0.00} of the limb");
                }
            }
        }
        Assert.True(gaps.Count == 0, $"{address}: {gaps.Count} gaps, first {string.Join("; ", gaps.Take(4))}");
    }

    [Fact]
    public void A_limb_pulled_off_its_joint_is_caught()
    {
        var obj = _host.Scene.Instantiate(_host.Runtime.Content.LoadTemplate("Prefabs/Characters/HeroFigure")!, Vector3.Zero, Quaternion.Identity);
        var rig = FigureRig.Bind(obj.Transform);
        var arm = rig.PartOf(FigurePart.ArmR)!;
        Assert.True(Depth(MeshOf(rig, FigurePart.Body), arm.Position) < 0.9f);
        arm.LocalPosition += new Vector3(0.12f, 0f, 0f);   // the old figure's shoulder, off the body's side
        Assert.True(Depth(MeshOf(rig, FigurePart.Body), arm.Position) > 1f);
    }

    private static MeshRenderer MeshOf(FigureRig rig, FigurePart part) =>
        rig.PartOf(part)!.GameObject.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{part} draws nothing");

    /// <summary>How deep a point sits in a drawn sphere or capsule: 0 at its centre, 1 on its surface,
    /// above 1 outside. The capsule's round caps are as the renderer builds them.</summary>
    private static float Depth(MeshRenderer mesh, Vector3 world)
    {
        Matrix4x4.Invert(mesh.ShapeToWorld(), out var toUnit);
        var p = Vector3.Transform(world, toUnit);   // in the shape's unit box
        var size = mesh.size * mesh.Transform.LossyScale;
        float aspect = mesh.mesh == MeshShape.Capsule ? MathF.Max(1f, MathF.Abs(size.Y) / MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z))) : 1f;
        float cap = 0.5f / aspect, straight = 0.5f - cap;
        float dy = MathF.Max(0f, MathF.Abs(p.Y) - straight);
        return MathF.Sqrt(p.X * p.X / 0.25f + p.Z * p.Z / 0.25f + dy * dy / (cap * cap));
    }
}
