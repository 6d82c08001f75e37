/*
 * Tests the NPC factory against a small configured table: which entries spawn, where they stand,
 * and how they are restored, released and stopped. Each test names the templates in the NpcFixture
 * constructor, adds table entries with Add, then calls Run and reads the results from Factory. The
 * order matters, as entries must be in the table before Run spawns from it. CountingState records
 * entries and exits, which lets tests see a machine start, restart or stop.
 */
using DataModule;
using GameLogic;
using Pounce.Engine;

namespace Pounce.Game.Tests.Npc;

public sealed class NPCsFactoryTests
{
    /// <summary>
    /// The index of an id is also the numeric quality level it is registered under, so the expected
    /// result is simply a prefix of this array.
    /// </summary>
    private static readonly string[] s_tierIds = ["tier_0", "tier_1", "tier_2", "tier_3", "tier_4", "tier_5"];

    /// <summary>
    /// A level takes its own tier and all lower ones. Medium has the value 2, so it takes tiers 0,
    /// 1 and 2, which makes three.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.VeryLow, 1)]
    [InlineData(QualityLevel.Medium, 3)]
    [InlineData(QualityLevel.UltraHigh, 6)]
    public void The_quality_level_takes_that_many_tiers_of_the_table_in_order(QualityLevel quality, int tiers)
    {
        using var f = new NpcFixture(s_tierIds);
        for (var i = 0; i < 6; i++) f.Add((QualityLevel)i, s_tierIds[i]);
        // Placed on the lowest tier, so every quality would pick it up if the location were not
        // taken into account.
        f.Add(QualityLevel.VeryLow, "elsewhere", location: "other_location");
        f.Run(quality);
        Assert.Equal(s_tierIds.Take(tiers), f.Factory.Npcs.Select(n => n.data.templateId));
    }

    [Fact]
    public void A_location_without_an_entry_gets_no_NPCs_and_the_step_ends_at_once()
    {
        using var f = new NpcFixture("npc");
        f.Add(QualityLevel.VeryLow, "npc", location: "other_location");
        var frames = f.Run(QualityLevel.UltraHigh);
        Assert.Empty(f.Factory.Npcs);
        // With nothing to spawn the step must not wait, so at most one frame is allowed.
        Assert.True(frames <= 1, $"the step took {frames} frames");
    }

    [Fact]
    public void Two_entries_of_one_template_both_spawn_and_GetNpc_finds_the_first()
    {
        using var f = new NpcFixture("npc");
        var first = f.Add(QualityLevel.VeryLow, "npc", group: 0);
        var second = f.Add(QualityLevel.VeryLow, "npc", group: 1);
        f.Run();
        var npcs = f.Factory.Npcs.ToArray();
        Assert.Equal(2, npcs.Length);
        // Each spawn has its own root and its own handle even though the template is shared, so
        // neither NPC depends on the other's handle.
        Assert.NotSame(npcs[0].Root, npcs[1].Root);
        Assert.NotSame(npcs[0].rootHandle, npcs[1].rootHandle);
        // With a duplicated id the lookup returns the earliest entry, so the second NPC can be
        // reached only through the list. An unknown id gives null and does not throw.
        Assert.Same(first, f.Factory.GetNpc("npc")!.data);
        Assert.Same(second, npcs[1].data);
        Assert.Null(f.Factory.GetNpc("nobody"));
    }

    [Fact]
    public void Each_NPC_stands_at_point_0_of_its_group_with_its_view_as_a_child_and_its_machine_started()
    {
        using var f = new NpcFixture("a", "b");
        f.Add(QualityLevel.VeryLow, "a", group: 0);
        f.Add(QualityLevel.VeryLow, "b", group: 1);
        f.Run();
        // One frame is given for the machines to start, after which each start state must have
        // been entered exactly once.
        f.Host.Step();
        foreach (var (id, spot) in new[] { ("a", NpcFixture.Group0[0]), ("b", NpcFixture.Group1[0]) })
        {
            var npc = f.Factory.GetNpc(id)!;
            Assert.True(npc.Root!.ActiveInHierarchy);
            Assert.Equal(spot, npc.Root.Transform.Position);
            Assert.Same(npc.Root.Transform, npc.view.Transform.Parent);
            Assert.True(npc.stateMachine.Enabled);
            Assert.Equal(1, npc.stateMachine.GetComponentInChildren<CountingState>()!.Enters);
        }
    }

    [Fact]
    public void A_points_group_out_of_range_logs_and_the_NPC_spawns_at_the_configurations_own_transform()
    {
        using var f = new NpcFixture("lost", "fine");
        // The fixture has groups 0 and 1, so index 2 is just past the end. The NPC is still
        // spawned, at the configuration's transform, and the valid entry after it is not
        // disturbed.
        f.Add(QualityLevel.VeryLow, "lost", group: 2);
        f.Add(QualityLevel.VeryLow, "fine", group: 0);
        f.Run();
        Assert.Contains(f.Host.Errors, e => e.StartsWith("Please setup Location Points.", StringComparison.Ordinal));
        Assert.Equal(f.Config.Transform.Position, f.Factory.GetNpc("lost")!.Root!.Transform.Position);
        Assert.NotNull(f.Factory.GetNpc("fine"));
    }

    /// <summary>
    /// The first case fails on the root template and the second on the view. The last argument is
    /// the id that the logged error must quote.
    /// </summary>
    [Theory]
    [InlineData("missing_template", NpcFixture.ViewKey, "missing_template")]
    [InlineData("npc", "missing_view", "missing_view")]
    public void A_template_that_fails_to_load_is_logged_and_skipped_and_the_rest_still_spawn(string templateId, string viewId, string named)
    {
        using var f = new NpcFixture("npc", "after");
        f.Add(QualityLevel.VeryLow, templateId, view: viewId);
        // Added after the failing entry, so it appears only if the factory carries on past the
        // failure.
        f.Add(QualityLevel.VeryLow, "after");
        f.Run();
        Assert.Contains(f.Host.Errors, e => e.Contains('"' + named + '"', StringComparison.Ordinal));
        Assert.Equal(["after"], f.Factory.Npcs.Select(n => n.data.templateId));
        // The skipped NPC left nothing behind: no half-built copy in the scene.
        Assert.DoesNotContain(f.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects(), g => g.Name.StartsWith("npc", StringComparison.Ordinal) && g.IsAlive());
    }

    [Fact]
    public void The_views_injector_hands_over_the_machine_before_its_start_transition_runs()
    {
        using var f = new NpcFixture("npc");
        f.Add(QualityLevel.VeryLow, "npc");
        f.Run();
        var npc = f.Factory.GetNpc("npc")!;
        var receiver = npc.view.GetComponentInChildren<MachineReceiver>()!;
        Assert.Same(npc.stateMachine, receiver.Machine);
        Assert.Equal(string.Empty, receiver.StateWhenSet);
        var lines = f.Host.Messages().ToList();
        var received = lines.FindIndex(l => l.Contains("Received the machine", StringComparison.Ordinal));
        var started = lines.FindIndex(l => l.Contains("State changed", StringComparison.Ordinal) && l.Contains("[Standing]", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Requiring received to be at least 0 and started
        // to be larger means both lines must exist, in that order.
        Assert.True(received >= 0 && started > received, $"received at line {received}, started at line {started}");
    }

    [Fact]
    public void A_restore_hides_every_NPC_for_one_frame_then_puts_it_back_at_its_spawn_point_restarted()
    {
        using var f = new NpcFixture("a", "b");
        f.Add(QualityLevel.VeryLow, "a", group: 0);
        f.Add(QualityLevel.VeryLow, "b", group: 1);
        f.Run();
        f.Host.Step();
        var npcs = f.Factory.Npcs.ToArray();
        // Moved away first, so that standing at the spawn point afterwards can only be the work of
        // the restore.
        foreach (var npc in npcs) npc.Root!.Transform.Position += new Vector3(2f, 0f, 2f);

        f.Factory.OnRestoreLevel();
        // The hiding happens inside OnRestoreLevel itself, before any frame has run. The return
        // takes one host step.
        Assert.All(npcs, n => Assert.False(n.Root!.ActiveSelf));
        f.Host.Step();

        Assert.All(npcs, n =>
        {
            Assert.True(n.Root!.ActiveSelf);
            Assert.Equal(f.Factory.GetSpawnPoint(n.data)!.Position, n.Root.Transform.Position);
            var state = n.stateMachine.GetComponentInChildren<CountingState>()!;
            // Two enters and one exit: entered at spawn, left once by the restore, then entered
            // again. A machine that was only hidden and shown would not give this pair.
            Assert.Equal((2, 1), (state.Enters, state.Exits));
        });
    }

    [Fact]
    public void Every_handle_is_released_when_the_scene_ends()
    {
        using var f = new NpcFixture("a");
        f.Add(QualityLevel.VeryLow, "a");
        f.Add(QualityLevel.VeryLow, "a");
        f.Run();
        // Two NPCs with a root and a view handle each make four. The array is filled now, because
        // the handles must still be at hand after the scene is gone.
        var handles = f.Factory.Npcs.SelectMany(n => new[] { n.rootHandle!, n.viewHandle! }).ToArray();
        Assert.Equal(4, handles.Length);
        Assert.All(handles, h => Assert.True(h.IsValid()));

        // Loading an empty scene ends the current one, and the step after it gives the clean-up a
        // frame to run.
        f.Host.LoadScene(_ => { });
        f.Host.Step();

        Assert.All(handles, h => Assert.False(h.IsValid()));
    }

    [Fact]
    public void An_arrival_whose_id_has_no_entry_is_ignored_and_a_disconnection_stops_and_hides_every_NPC()
    {
        using var f = new NpcFixture("npc");
        f.Add(QualityLevel.VeryLow, "npc");
        f.Run();
        f.Host.Step();
        var stranger = new GameObject("Stranger");
        // The id matches no table entry, so the object must get no view child, no NPC may be added
        // and no error logged.
        f.Factory.OnNpcInstantiated(stranger, "nobody");
        f.Host.Step(3);
        Assert.Equal(0, stranger.Transform.ChildCount);
        Assert.Single(f.Factory.Npcs);
        Assert.Empty(f.Host.Errors);

        var npc = f.Factory.GetNpc("npc")!;
        // Fetched before the disconnection, while the NPC is still shown, so the exit count can be
        // read after it is hidden.
        var state = npc.stateMachine.GetComponentInChildren<CountingState>(includeInactive: true)!;
        f.Factory.OnDisconnected();
        f.Host.Step(3);
        Assert.False(npc.Root!.ActiveSelf);
        // One exit shows that the state was left properly and not merely frozen by deactivating
        // its object.
        Assert.Equal(1, state.Exits);
    }
}
