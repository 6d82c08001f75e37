/*
 * Runs the shipped game content in a test host and checks how the apartment's props break and what
 * a level restore puts back. StartApartment returns once the cat has spawned; the breaking tests
 * then hit props through HitBy or trigger scripted pieces through GameController.ActById. They
 * look at the damage, call RestoreLevel, step two frames and compare with positions recorded
 * earlier, so those must be read before the first hit. One test instead loads each scene found in
 * the content, in a host of its own.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>Rules the shipped world content keeps, and the apartment's breakable and scripted pieces as they ship.</summary>
public sealed class WorldContentTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static TestHost StartApartment()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Waits for the skin and a non-kinematic body as well as the cat itself. The pattern is
        // simply false while Local is still null, so early frames do not throw.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    // The props that break into debris; the sliced food is cut instead.
    private static Crashable[] Shattering() => EngineObject.FindObjectsOfType<Crashable>().Where(c => c.sliceMeComponent is null).ToArray();

    /// <summary>
    /// Passing true also finds inactive objects, which matters because the lamp is looked up after
    /// the switch has turned it off. First throws when no object has the name.
    /// </summary>
    private static T Named<T>(string name) where T : Component
        => EngineObject.FindObjectsOfType<T>(true).First(c => c.Name == name);

    [Fact]
    public void The_player_tagged_cat_root_has_one_collider_and_every_other_cat_collider_is_on_an_untagged_child()
    {
        using var host = StartApartment();
        var cat = CharacterRootController.Local!;
        Assert.True(cat.GameObject.CompareTag("Player"));
        Assert.Single(cat.GetComponents<Collider>());
        // The search includes the root's own collider, so it is filtered out here; inactive
        // children are covered as well.
        var others = cat.GetComponentsInChildren<Collider>(true).Where(c => c.GameObject != cat.GameObject).ToArray();
        Assert.All(others, c => Assert.True(c.GameObject.CompareTag("Untagged") || string.IsNullOrEmpty(c.GameObject.Tag),
            $"the cat's collider on '{c.Name}' carries the tag \"{c.GameObject.Tag}\""));
    }

    [Fact]
    public void No_scene_leaves_a_restore_active_component_at_its_default_of_switching_off()
    {
        var keys = new List<string>();
        // The keys are copied into the list before the probe host is disposed. Each scene then
        // gets a fresh host, so nothing left by one scene can affect the next.
        using (var probe = GameTestHost.CreateWithGameContent())
            keys.AddRange(probe.Content.Keys.Where(k => probe.Content.TryGetScene(k, out _)));
        // Guards against an empty key list, with which the loop below would pass without checking
        // anything.
        Assert.Contains(ApartmentLocation.Key, keys);
        foreach (var key in keys)
        {
            using var host = GameTestHost.CreateWithGameContent();
            host.Runtime.Scenes.LoadScene(key);
            host.Step();
            // Collects the names of all offenders in the scene, so one failure message lists them
            // together.
            var left = EngineObject.FindObjectsOfType<RestoreLevelActive>(true).Where(r => !r.isActive).Select(r => r.Name).ToArray();
            Assert.True(left.Length == 0, $"scene {key}: restore-active components left switching their object off: {string.Join(", ", left)}");
        }
    }

    [Fact]
    public void Every_shattering_prop_has_a_debris_template_of_six_to_ten_shards()
    {
        using var host = StartApartment();
        var crashables = Shattering();
        // Counts distinct ids, so two props that share an id count once.
        Assert.Equal(ApartmentLocation.CrashableIds.Length, crashables.Select(c => c.id).Distinct().Count());
        Assert.Contains(crashables, c => c is CrashableVase);
        Assert.All(crashables, c => Assert.InRange(c.debrisesTemplate!.GetComponentsInChildren<Debrice>(true).Length, 6, 10));
        Assert.All(crashables.SelectMany(c => c.debrisesTemplate!.GetComponentsInChildren<Debrice>(true)), d => Assert.Equal(Pounce.Game.Characters.CatLayers.Debris, d.GameObject.Layer));
        // Shards do not collide with each other, since their layer ignores itself.
        Assert.True(Physics.GetIgnoreLayerCollision(Pounce.Game.Characters.CatLayers.Debris, Pounce.Game.Characters.CatLayers.Debris));
    }

    [Fact]
    public void Breaking_the_apartment_and_restarting_brings_every_piece_back()
    {
        using var host = StartApartment();
        var cat = CharacterRootController.Local!;
        var controller = Dependencies.Load<GameController>()!;
        // Sliced food is left out here. Its pieces also go under the temporary object container
        // and would upset the child count checked below.
        var crashables = Shattering();
        // Recorded before anything is hit, and kept parallel to crashables so that index i means
        // the same prop after the restore.
        var places = crashables.Select(c => c.Transform.Position).ToArray();
        var tv = EngineObject.FindObjectsOfType<TV>().Single();
        var poppers = EngineObject.FindObjectsOfType<Popping>().ToArray();
        var toast = poppers.Select(p => p.popRigidbody!).ToArray();
        var toastPlaces = toast.Select(t => t.Transform.Position).ToArray();
        var frame = EngineObject.FindObjectsOfType<EnableOnHit>().Single();

        foreach (var c in crashables) c.HitBy(cat);
        EngineObject.FindObjectsOfType<Hitable>().Single(h => h.id == ApartmentLocation.TvId).HitBy(cat);
        frame.hitable!.HitBy(cat);
        foreach (var p in poppers) p.HitBy(cat);
        Assert.True(controller.ActById(ApartmentLocation.LightSwitchOffId));
        Assert.True(controller.ActById(ApartmentLocation.CupboardDoorId));
        Assert.True(controller.ActById(ApartmentLocation.LitterTrayId));
        var lamp = Named<Light>("Lamp Light");
        var door = Named<Transform>("Cupboard Door");
        var mess = Named<Transform>("Spilled Litter");
        // Both scripted effects need frames to play out, so the test steps until the litter is
        // inactive and the door has turned past 90 degrees.
        host.StepUntil(() => !mess.GameObject.ActiveSelf && door.LocalRotation.EulerAngles.Y > 90f, "the litter is swept and the door open");

        Assert.All(crashables, c => Assert.False(c.IsShown));
        // Debris for every crashable, a puddle under each vase, and the ripples of the toys floating in the tank and the sink.
        var vases = crashables.OfType<CrashableVase>().ToArray();
        Assert.All(vases, v => Assert.NotNull(v.SpawnedSpill));
        var ripples = EngineObject.FindObjectsOfType<WaterBuoyancy>().Count(b => b.currentRipplesEffect is not null);
        // With 10 crashables, 2 of them vases, and 3 rippling toys, for example, the container
        // must hold 15 children.
        Assert.Equal(crashables.Length + vases.Length + ripples, controller.TemporaryObjectContainer.ChildCount);
        Assert.True(tv.IsBroken);
        Assert.False(frame.hideOnHitObject!.ActiveSelf);
        Assert.All(toast, t => Assert.False(t.IsKinematic));
        Assert.False(lamp.GameObject.ActiveSelf);
        Assert.Equal(ApartmentLocation.LightsOutMessage, Dependencies.Load<GameView.UI.MessageViewContainer>()!.view!.messageText!.Text);
        Assert.Empty(host.Errors);

        controller.RestoreLevel();
        host.Step(2);
        // No debris or puddle is left; the floating toys make their ripples again.
        var container = controller.TemporaryObjectContainer;
        Assert.Equal(ripples, container.ChildCount);
        // A matching count could still hide leftover debris, so each child must also prove to be a
        // particle effect.
        for (var i = 0; i < container.ChildCount; i++) Assert.NotNull(container.GetChild(i).GetComponent<ParticleSystem>());
        for (var i = 0; i < crashables.Length; i++)
        {
            Assert.True(crashables[i].IsShown);
            Assert.True((crashables[i].Transform.Position - places[i]).Magnitude < 0.05f, $"{crashables[i].id} is at {crashables[i].Transform.Position}");
        }
        Assert.False(tv.IsBroken);
        Assert.True(frame.hideOnHitObject.ActiveSelf);
        for (var i = 0; i < toast.Length; i++)
        {
            Assert.True(toast[i].IsKinematic);
            // The toast is kinematic again and physics no longer moves it, so the tolerance is
            // 0.01 against 0.05 for the props.
            Assert.True((toast[i].Transform.Position - toastPlaces[i]).Magnitude < 0.01f);
            Assert.True(poppers[i].popCollider!.Enabled);
        }
        Assert.True(lamp.GameObject.ActiveSelf);
        Assert.True(mess.GameObject.ActiveSelf);
        // Angles wrap at 360, so a door closed to within a degree may read 0.5 or 359.5; both ends
        // are accepted.
        Assert.True(MathF.Abs(door.LocalRotation.EulerAngles.Y) < 1f || door.LocalRotation.EulerAngles.Y > 359f);
        Assert.True(EngineObject.FindObjectsOfType<ForceSleepRigidbody>().Single().IsAsleep);
    }

    [Fact]
    public void The_kitchen_food_is_cut_by_the_cats_swipe_and_comes_back_whole_on_a_restart()
    {
        using var host = StartApartment();
        var cat = CharacterRootController.Local!;
        var controller = Dependencies.Load<GameController>()!;
        var food = EngineObject.FindObjectsOfType<Crashable>().Where(c => c.sliceMeComponent is not null).ToArray();
        // Sorting makes the check independent of the order in which objects are found. The
        // expected ids must therefore stand in ordinal order themselves, and a fourth sliceable
        // item fails the test.
        Assert.Equal([ApartmentLocation.CakeId, ApartmentLocation.LoafId, ApartmentLocation.MelonId], food.Select(c => c.id).Order(StringComparer.Ordinal));
        Assert.All(food, c => Assert.Equal(EngineShaders.SliceCap, c.sliceMeComponent!.crossSectionMaterial!.Shader.Name));

        var loaf = food.Single(c => c.id == ApartmentLocation.LoafId);
        var place = loaf.Transform.Position;
        loaf.HitBy(cat);
        // Copied so that the same pieces can be checked again after the restore.
        var pieces = loaf.sliceMeComponent!.Pieces.ToArray();
        Assert.InRange(pieces.Length, 4, 16);
        Assert.False(loaf.GameObject.ActiveSelf);
        Assert.All(pieces, p => Assert.Same(controller.TemporaryObjectContainer, p.Transform.Parent));
        // Lets the loose pieces run for a while, so that errors raised after the cut show up too.
        host.Step(30);
        Assert.Empty(host.Errors);

        controller.RestoreLevel();
        host.Step(2);
        // The references outlive the destroyed objects, so IsAlive is asked instead of comparing
        // with null.
        Assert.All(pieces, p => Assert.False(p.IsAlive()));
        Assert.True(loaf.IsShown);
        Assert.True((loaf.Transform.Position - place).Magnitude < 0.05f);
    }

    [Fact]
    public void The_tv_stand_shove_sweeps_the_television_off_the_stand_broken_and_a_restore_stands_it_back_whole()
    {
        using var host = StartApartment();
        var tv = EngineObject.FindObjectsOfType<TV>().Single();
        // The transform of the hitable part is followed, as that is what leaves the stand.
        var set = tv.hitable!.Transform;
        var standing = set.Position;
        var controller = Dependencies.Load<GameController>()!;

        Assert.True(controller.ActById(ApartmentLocation.KnockTvStandId));
        // The action only starts the shove; the set needs these frames to travel more than 0.2
        // from its place.
        host.Step(120);
        Assert.True((set.Position - standing).Magnitude > 0.2f, $"the television is still at {set.Position}");
        // The test never hits the television itself, so the break has to follow from the shove.
        Assert.True(tv.IsBroken);

        controller.RestoreLevel();
        host.Step(2);
        Assert.True((set.Position - standing).Magnitude < 0.01f, $"the television is at {set.Position} after the restore");
        Assert.False(tv.IsBroken);
        Assert.Empty(host.Errors);
    }
}
