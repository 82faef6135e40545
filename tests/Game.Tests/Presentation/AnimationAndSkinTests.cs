/*
 * Checks how a character state turns into animator parameters and how a character record turns
 * into materials on a figure's slots. The first class builds one figure with an animator, calls
 * Init with a state and reads the pending triggers, the "Saved" number and the enabled flag
 * straight back, stepping the host only in the last test. The second class writes six small
 * material files to a temporary folder, opens a host on that folder and applies records to two
 * figures, so that a change leaking from one figure to the other would show.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Rendering;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Presentation;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

[Collection(StaticEventsCollection.Name)]
public sealed class AnimatedCharacterTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly Animator _animator;
    private readonly AnimatedCharacter _character;

    public AnimatedCharacterTests()
    {
        var figure = FigureRenderer.BuildFigure("Figure").GameObject;
        _animator = figure.AddComponent<Animator>();
        _character = figure.AddComponent<AnimatedCharacter>();
        _world.Scene.Add(figure);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the pending triggers in the order of AnimatedCharacter.Triggers. A trigger outside
    /// that list would go unseen, and a host step may use up a pending one, so the tests read this
    /// before stepping.
    /// </summary>
    private string[] SetTriggers => AnimatedCharacter.Triggers.Where(_animator.IsTriggerSet).ToArray();

    [Theory]
    [InlineData(Player.State.IdleFart, "Fart Idle", 0)]
    [InlineData(Player.State.IdleStand, "Idle", 0)]
    [InlineData(Player.State.Fall, "Fall", 0)]
    [InlineData(Player.State.Win, "Win", 0)]
    [InlineData(Player.State.Lose, null, 0)]
    [InlineData(Player.State.Waving, "Waving", 0)]
    [InlineData(Player.State.Initialize, null, 0)]
    [InlineData(Player.State.Jump, "Jump", 0)]
    [InlineData(Player.State.StageWin, null, 0)]
    [InlineData(Player.State.SavedHappy, null, 2)]
    [InlineData(Player.State.SavedDance, null, 1)]
    [InlineData(Player.State.Walking, "Walking", 0)]
    [InlineData(Player.State.Attack, null, 0)]
    [InlineData(Player.State.ZombieWalking, "ZombieWalking", 0)]
    [InlineData(Player.State.ZombieAttack, "ZombieAttack", 0)]
    [InlineData(Player.State.ZombieIdle, "ZombieIdle", 0)]
    public void Each_state_clears_what_came_before_and_sets_its_own_parameter(Player.State state, string? trigger, int saved)
    {
        // Leave a stale trigger and dance behind first.
        _animator.SetTrigger("Walking");
        // 4 is none of the expected values 0, 1 and 2, so a dance that Init failed to clear would
        // fail each row.
        _animator.SetInteger("Saved", 4);

        _character.Init(state);

        Assert.True(_animator.Enabled);
        // Comparing whole arrays checks both sides at once: the right trigger is set and the stale
        // "Walking" is gone. A null trigger means that none may be left.
        Assert.Equal(trigger is null ? Array.Empty<string>() : new[] { trigger }, SetTriggers);
        Assert.Equal(saved, _animator.GetInteger("Saved"));
    }

    [Fact]
    public void Ragdoll_clears_the_triggers_and_hands_the_bones_to_physics()
    {
        // Walking leaves a pending trigger, which gives the ragdoll something to clear.
        _character.Init(Player.State.Walking);
        _character.Init(Player.State.Ragdoll);
        Assert.Empty(SetTriggers);
        Assert.False(_animator.Enabled);
        _character.Init(Player.State.IdleStand);   // any later state brings the animator back
        Assert.True(_animator.Enabled);
    }

    [Fact]
    public void A_random_dance_is_one_of_five()
    {
        var dances = new HashSet<int>();
        // With five equally likely dances, forty equal draws are practically impossible, so the
        // count check below does not fail by chance.
        for (int i = 0; i < 40; i++)
        {
            _character.Init(Player.State.RandomDance);
            dances.Add(_animator.GetInteger("Saved"));
        }
        Assert.All(dances, d => Assert.InRange(d, 1, 5));
        Assert.True(dances.Count > 1, "forty dances were all the same");
        Assert.Empty(SetTriggers);
    }

    [Fact]
    public void The_shipped_controller_knows_every_parameter_the_translator_writes()
    {
        // The states are written back to back before a single step. A parameter name the
        // controller does not know should then appear in the log as something above Info.
        foreach (var state in Enum.GetValues<Player.State>()) _character.Init(state);
        _world.Host.Step();
        Assert.DoesNotContain(_world.Host.LogLines.Entries, e => e.Level != LogLevel.Info);
    }
}

/// <summary>The skin applier against material files of a content folder written by the test.</summary>
public sealed class SkinApplierTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test runs from sharing or deleting each other's folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "windbag-skins-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly FigureRenderer _figure, _other;

    public SkinApplierTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Materials"));
        // File i has red i / 10, so M2 reads 0.2 and a colour tells which file it came from.
        // Invariant formatting matters: a culture with decimal commas would write 0,2 and turn one
        // number into two array entries.
        for (int i = 0; i < 6; i++)
            File.WriteAllText(Path.Combine(_content, "Materials", $"M{i}.json"), FormattableString.Invariant($"{{ \"color\": [{i / 10f:0.0}, 0, 0, 1] }}"));
        _host = new HeadlessHost(new HeadlessOptions { ContentRoot = _content });
        _figure = FigureRenderer.BuildFigure("Figure");
        _figure.GameObject.AddComponent<CharacterSkinApplier>().skinnedMeshRenderer = _figure;
        _other = FigureRenderer.BuildFigure("Other");
        _other.GameObject.AddComponent<CharacterSkinApplier>().skinnedMeshRenderer = _other;
        _host.Scene.Add(_figure.GameObject);
        _host.Scene.Add(_other.GameObject);
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted under a host still using it.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Points at M0 up to M(materials - 1). Only six files exist, so a count above 6 would name
    /// missing ones. Without colours the array is empty and no tint is asked for.
    /// </summary>
    private static CharacterConfig.Character Record(int materials, params Color[] colors) => new()
    {
        Id = "test",
        Materials = Enumerable.Range(0, materials).Select(i => $"Materials/M{i}").ToArray(),
        Colors = colors,
    };

    private static void Apply(FigureRenderer figure, CharacterConfig.Character c) => figure.GetComponent<CharacterSkinApplier>()!.Apply(c);

    [Fact]
    public void A_record_with_too_few_materials_wears_its_first_one_everywhere_untinted()
    {
        // Green tints are supplied on purpose: the expected plain black is M0's own colour, which
        // shows that the tints were ignored along with materials 1 and 2.
        Apply(_figure, Record(3, new Color(0, 1, 0, 1), new Color(0, 1, 0, 1), new Color(0, 1, 0, 1)));
        Assert.All(_figure.SharedMaterials, m => Assert.Equal(new Color(0, 0, 0, 1), m!.color));
    }

    [Fact]
    public void On_a_figure_with_more_than_six_slots_only_the_first_six_take_the_first_material()
    {
        var extra = new Material(new Color(1, 1, 0, 1), "Cape");
        // Six empty slots plus the cape make seven, so index 6 is the first slot the applier must
        // leave alone.
        _figure.SharedMaterials = Enumerable.Repeat<Material?>(null, 6).Append(extra).ToArray();
        Apply(_figure, Record(2));
        Assert.All(_figure.SharedMaterials.Take(6), m => Assert.Equal("M0", m!.name));
        Assert.Same(extra, _figure.SharedMaterials[6]);
    }

    [Fact]
    public void A_full_record_fills_each_slot_and_tints_only_this_figures_copies()
    {
        var colors = Enumerable.Range(0, 6).Select(i => new Color(0, i / 5f, 1, 1)).ToArray();
        // The other figure puts on the same files first. A tint written into a shared material
        // instead of a copy would then change its colour too.
        Apply(_other, Record(6));
        Apply(_figure, Record(6, colors));

        var slot2 = _figure.SharedMaterials[2]!;
        Assert.Equal(colors[2], slot2.color);
        // Slot 2 has green 2 / 5 = 0.4, so its glow has green 0.32.
        Assert.Equal(colors[2] * 0.8f, slot2.emissionColor);
        Assert.Equal("M2", slot2.name);
        Assert.Equal(new Color(0.2f, 0, 0, 1), _other.SharedMaterials[2]!.color);   // the untinted figure keeps the file's colour
    }
}
