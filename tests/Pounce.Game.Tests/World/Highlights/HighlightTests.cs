/*
 * Tests the highlighters that make props pulse between two colours, from the first frame to the
 * return of the materials. Rig sets up three plates in a combo with a camera facing them. A test
 * adds the highlighter it needs while the combo is inactive, calls Start, and then hits props or
 * shows and hides by hand. The main check is on material identity: a highlighted renderer draws
 * with a copy, and afterwards it must hold its former material or the group's default again.
 */
using DataModule;
using GameData;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World.Highlights;

/// <summary>Highlights on props in view of a camera: the pulse, its end, what is remembered, and the materials given back.</summary>
public sealed class HighlightTests
{
    /// <summary>
    /// Also the first part of the stored key, which is this id, an underscore and the scene's name.
    /// </summary>
    private const string ComboId = "shelf";
    private static readonly Color Dark = new(0f, 0f, 0f, 1f);
    private static readonly Color Light = new(1f, 1f, 1f, 1f);

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The constructor leaves the combo inactive, so nothing pulses until Start. Highlighters
        /// have to be added in between.
        /// </summary>
        public Rig(GameMode mode = GameMode.Singleplayer)
        {
            var config = SessionFixture.Config(SessionFixture.Prop("plate", 10));
            // Needs all three plates, each hit within 5 s of the one before, so two hits leave it
            // open and a late one fails it.
            config.Econimics.Combos = [new ComboConfig { id = ComboId, displayName = "Shelf Sweep", ItemsRequired = 3, RewardPoints = 100, HitIntervalSeconds = 5f }];
            F = new SessionFixture(config, ["plate", "plate", "plate"], [new(-0.6f, 0.15f, 2f), new(0f, 0.15f, 2f), new(0.6f, 0.15f, 2f)]);
            // Set before the combo is activated, so the highlighters already find the mode when
            // they start.
            LoadoutStore.SetMode(mode);
            var eye = new GameObject("Camera");
            eye.Tag = "MainCamera";
            eye.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0f, 1f, -2f);
            // Aims at the middle plate, with the others 0.6 to either side, so that all three are
            // in view. The pulse is written only for renderers that are seen.
            eye.Transform.LookAt(new Vector3(0f, 0.15f, 2f));
            var comboObject = new GameObject("Combo");
            comboObject.SetActive(false);
            Combo = comboObject.AddComponent<ComboController>();
            Combo.id = ComboId;
            foreach (var prop in F.Props)
            {
                // Keeps the world position. As children of the inactive combo, the plates are
                // inactive too until Start.
                prop.Transform.SetParent(comboObject.Transform, true);
                prop.GameObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
                // All three share one material, so a highlighter writing to it directly would
                // change every plate. Property initialisers run before the constructor's body, so
                // Plate exists here.
                prop.GameObject.AddComponent<MeshRenderer>().SharedMaterial = Plate;
            }
            Combo.hitables = F.Props.ToList();
            comboObject.AddComponent<GameLogic.Restore.RestoreLevelListener>();
        }

        public SessionFixture F { get; }
        public ComboController Combo { get; }
        public Material Plate { get; } = new("Plate", new Color(0.9f, 0.9f, 0.8f));
        public MeshRenderer Renderer(int i) => F.Props[i].GetComponent<MeshRenderer>()!;

        /// <summary>
        /// The fields are set after the component is added, which works because the object is still
        /// inactive. All plates become targets; tests that need fewer replace the list. A speed of
        /// 1 makes a full pulse last 2 s.
        /// </summary>
        public T Add<T>(GameObject on) where T : HighlighterBase, new()
        {
            var h = on.AddComponent<T>();
            h.highlightingTargets = F.Props.Select(p => (GameObject?)p.GameObject).ToArray();
            h.shader = Shader.Highlight;
            h.highlightSpeed = 1f;
            h.darkColor = Dark;
            h.lightColor = Light;
            return h;
        }

        /// <summary>Activates the combo and steps until the renderers have been seen.</summary>
        public void Start()
        {
            Combo.GameObject.SetActive(true);
            F.Host.Step(3);
        }

        /// <summary>
        /// Hits all plates without a step in between, so the combo's interval cannot run out.
        /// </summary>
        public void HitAll()
        {
            foreach (var p in F.Props) p.HitBy(F.Cat);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Past 1 the wave comes back down and at 2 it starts over: 3.25 - 2 = 1.25, and 2 - 1.25 =
    /// 0.75. Negative input follows the same wave, so -0.5 equals 1.5 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.25f, 0.75f)]
    [InlineData(-0.5f, 0.5f)]
    public void The_pulse_is_a_triangle_wave_from_dark_to_light_and_back_every_two_units(float t, float phase)
        => Assert.Equal(phase, HighlighterView.Triangle(t), 4);

    [Fact]
    public void An_unplayed_combo_pulses_freezes_while_paused_and_once_played_stays_plain_and_is_remembered_for_that_scene()
    {
        using var r = new Rig();
        var highlighter = r.Add<ComboHighlighter>(r.Combo.GameObject);
        highlighter.comboController = r.Combo;
        r.Start();

        Assert.True(highlighter.IsShown);
        var view = r.F.Props[0].GetComponent<HighlighterView>()!;
        // The copy is kept in a variable so that its end can be checked once the renderer no
        // longer holds it.
        var own = r.Renderer(0).SharedMaterial!;
        Assert.NotSame(r.Plate, own);
        Assert.Equal(Shader.HighlightName, own.Shader.Name);
        // The pulse writes the blend of the frame: dark + (light - dark) x phase, on the copy only.
        Assert.Equal(HighlighterView.Triangle(Time.TimeSinceStart), view.phase, 3);
        // Dark is 0 and light is 1 in each colour channel, so red equals the phase: at 0.25 it is
        // 0 + (1 - 0) x 0.25 = 0.25.
        Assert.Equal(view.phase, own.Color.R, 3);
        Assert.Equal(new Color(0.9f, 0.9f, 0.8f), r.Plate.Color);
        Assert.Equal(Shader.StandardName, r.Plate.Shader.Name);
        // 40 samples, 3 steps apart, cover 120 steps or 2 s, which is one full pulse, so the
        // samples pass near both ends.
        var samples = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            r.F.Host.Step(3);
            samples.Add(own.Color.R);
        }
        Assert.True(samples.Max() - samples.Min() > 0.5f, "the colour swings between dark and light");

        // With the time scale at 0 the clock behind the phase stands still, so the colour must not
        // move. It is put back below because the rest of the test needs running time.
        Time.TimeScale = 0f;
        var frozen = own.Color;
        r.F.Host.Step(20);
        Assert.Equal(frozen, own.Color);
        Time.TimeScale = 1f;

        var key = ComboId + "_" + SessionFixture.SceneName;
        Assert.Equal(key, highlighter.SessionKey);
        // Read before the combo is played, so the true found later must come from finishing it.
        Assert.False(EncryptedPrefs.GetBool(key));
        r.HitAll();
        Assert.True(r.Combo.IsOver);
        // Checked without a step: the last hit ends the highlight at once.
        Assert.False(highlighter.IsShown);
        Assert.All(r.F.Props, p => Assert.Same(r.Plate, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.All(r.F.Props, p => Assert.Null(p.GetComponent<HighlighterView>()));
        Assert.False(own.IsAlive());
        Assert.True(EncryptedPrefs.GetBool(key));

        // Loaded again, the scene's combo stays plain; the same combo id in another scene still pulses.
        foreach (var scene in new[] { SessionFixture.SceneName, "Other Room" })
        {
            GameObject? target = null;
            ComboHighlighter? again = null;
            // The prefix keeps the registration apart from the rig's own scene. The name argument
            // stays the plain scene name, which is what the stored key is made of.
            r.F.Host.Content.RegisterScene("reload " + scene, _ =>
            {
                var combo = new GameObject("Combo").AddComponent<ComboController>();
                combo.id = ComboId;
                target = new GameObject("Plate");
                target.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
                target.AddComponent<MeshRenderer>().SharedMaterial = r.Plate;
                again = combo.GameObject.AddComponent<ComboHighlighter>();
                again.comboController = combo;
                again.highlightingTargets = [target];
                again.shader = Shader.Highlight;
            }, name: scene);
            r.F.Host.Runtime.Scenes.LoadScene("reload " + scene);
            r.F.Host.Step(2);
            // For the rig's scene the key is already stored and the combo stays plain; "Other
            // Room" makes a different key and pulses.
            Assert.Equal(scene != SessionFixture.SceneName, again!.IsShown);
        }
    }

    [Fact]
    public void An_object_out_of_view_keeps_its_last_colour_until_it_is_seen_again()
    {
        using var r = new Rig();
        var dimmer = r.Add<Dimmer>(r.Combo.GameObject);
        r.Start();
        dimmer.Show();
        r.F.Host.Step(3);
        var own = r.Renderer(0).SharedMaterial!;
        // Looking at a point behind the camera turns it away from the plates.
        foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.Transform.LookAt(camera.Transform.Position + Vector3.Back);
        // The steps let the renderers be marked as unseen before the colour to compare with is
        // taken.
        r.F.Host.Step(2);
        var held = own.Color;
        // 20 steps move the phase by a third at 60 steps a second, so a pulse that went on unseen
        // would change the colour.
        r.F.Host.Step(20);
        Assert.False(r.Renderer(0).IsVisible);
        Assert.Equal(held, own.Color);
        foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.Transform.LookAt(new Vector3(0f, 0.15f, 2f));
        r.F.Host.Step(3);
        Assert.NotEqual(held, own.Color);
    }

    [Fact]
    public void In_a_multiplayer_game_nothing_pulses_and_no_key_is_stored()
    {
        using var r = new Rig(GameMode.Multiplayer);
        // All three kinds are attached, so one run covers the combo, the single prop and the
        // group.
        var combo = r.Add<ComboHighlighter>(r.Combo.GameObject);
        combo.comboController = r.Combo;
        var hitable = r.Add<HitableHighlighter>(r.F.Props[0].GameObject);
        hitable.hitable = r.F.Props[0];
        hitable.comboController = r.Combo;
        var group = r.Combo.GameObject.AddComponent<HighlighterGroupController>();
        group.comboController = r.Combo;
        group.hightlightHitableMaterial = new Material(Shader.Highlight);
        r.Start();

        Assert.False(combo.IsShown);
        Assert.False(hitable.IsShown);
        Assert.Empty(EngineObject.FindObjectsOfType<HighlighterView>());
        // The combo can still be played; the point is that playing it stores no key in this mode.
        r.HitAll();
        Assert.All(r.F.Props, p => Assert.Same(r.Plate, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.False(EncryptedPrefs.GetBool(combo.SessionKey));
    }

    [Fact]
    public void A_hitable_highlighter_ends_when_another_member_ends_the_combo_even_if_its_own_prop_was_never_hit()
    {
        using var r = new Rig();
        // Select is lazy and adds components as it runs. ToArray makes it run once, before Start;
        // enumerating the query again would add a second set.
        var highlighters = r.F.Props.Select(p =>
        {
            var h = r.Add<HitableHighlighter>(p.GameObject);
            // Narrows the targets from all plates to the highlighter's own one.
            h.highlightingTargets = [p.GameObject];
            h.hitable = p;
            h.comboController = r.Combo;
            return h;
        }).ToArray();
        r.Start();
        Assert.All(highlighters, h => Assert.True(h.IsShown));

        r.F.Props[0].HitBy(r.F.Cat);
        Assert.False(highlighters[0].IsShown);
        Assert.True(highlighters[1].IsShown);

        // Too slow: the second hit fails the combo and every highlight goes.
        var until = Time.TimeSinceStart + 6f;
        // The 6 s wait is longer than the combo's interval of 5 s, so the next hit comes too late.
        // The third plate is never hit and still has to lose its highlight.
        r.F.Host.StepUntil(() => Time.TimeSinceStart >= until, "the combo's interval passed", 600);
        r.F.Props[1].HitBy(r.F.Cat);
        Assert.True(r.Combo.IsOver);
        Assert.All(highlighters, h => Assert.False(h.IsShown));
        Assert.All(r.F.Props, p => Assert.Same(r.Plate, p.GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void The_group_controller_lights_every_member_and_turns_each_plain_as_it_counts_and_all_plain_at_the_end()
    {
        using var r = new Rig();
        var glow = new Material(Shader.Highlight) { Name = "Glow" };
        // A material other than Plate, so the checks can tell that the group gives back its
        // default and not what the renderer had before.
        var plain = new Material("Plain", Color.White);
        var group = r.Combo.GameObject.AddComponent<HighlighterGroupController>();
        group.comboController = r.Combo;
        group.offsetSpeed = 1f;
        group.hightlightHitableMaterial = glow;
        group.defaultHitableMaterial = plain;
        group.lightColor = Light;
        group.darkColor = Dark;
        r.Start();

        Assert.All(r.F.Props, p => Assert.NotNull(p.GetComponent<HighlighterView>()));
        // Each member pulses its own copy of the highlight material; the shared one is left alone.
        Assert.All(r.F.Props, p => Assert.Equal("Glow (Instance)", p.GetComponent<MeshRenderer>()!.SharedMaterial!.Name));
        // White, as before: the pulse colours went to the copies.
        Assert.Equal(Color.White, glow.Color);

        r.F.Props[1].HitBy(r.F.Cat);
        Assert.Null(r.F.Props[1].GetComponent<HighlighterView>());
        Assert.Same(plain, r.Renderer(1).SharedMaterial);
        Assert.NotNull(r.F.Props[0].GetComponent<HighlighterView>());

        // One of three members is hit, so the combo is still open; disabling the group is what
        // turns the remaining ones plain.
        group.Enabled = false;
        Assert.All(r.F.Props, p => Assert.Same(plain, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.Empty(EngineObject.FindObjectsOfType<HighlighterView>());
    }

    [Fact]
    public void Removing_a_highlight_gives_back_exactly_the_shared_materials_and_destroys_every_copy()
    {
        using var r = new Rig();
        var second = new Material("Trim", Color.Red);
        // Two materials on one renderer show that each slot is copied and given back in its place.
        r.Renderer(0).SharedMaterials = [r.Plate, second];
        var before = r.Renderer(0).SharedMaterials;
        var dimmer = r.Add<Dimmer>(r.Combo.GameObject);
        r.Start();

        // The second round shows that a highlight can be put on again after it was removed.
        for (var round = 0; round < 2; round++)
        {
            dimmer.Show();
            // Showing twice must not copy the copies: the single Hide below has to bring back the
            // first materials.
            dimmer.Show();
            r.F.Host.Step(2);
            var copies = r.Renderer(0).SharedMaterials;
            Assert.All(copies, m => Assert.Equal(Shader.HighlightName, m!.Shader.Name));
            Assert.Equal(Shader.HighlightName, r.Renderer(1).SharedMaterial!.Shader.Name);
            dimmer.Hide();
            Assert.Equal(before, r.Renderer(0).SharedMaterials);
            // The array read while highlighted still refers to the copies, so their destruction
            // can be checked here.
            Assert.All(copies, m => Assert.False(m.IsAlive()));
            Assert.Empty(EngineObject.FindObjectsOfType<HighlighterView>());
        }
        Assert.Equal(Shader.StandardName, r.Plate.Shader.Name);
    }

    [Fact]
    public void Targets_without_a_renderer_are_dropped_a_missing_shader_is_logged_and_a_same_named_shader_is_kept()
    {
        using var r = new Rig();
        var bare = new GameObject("Bare");
        var dimmer = r.Add<Dimmer>(r.Combo.GameObject);
        // A null, an object without a renderer and a usable plate: only the last may remain.
        dimmer.SetTargets([null, bare, r.F.Props[0].GameObject]);
        dimmer.shader = null;
        r.Start();
        Assert.Empty(dimmer.Overlays);
        // Hiding before anything was shown must pass without effect.
        dimmer.Hide();

        dimmer.Show();
        // The public target list itself is shortened by Show, not just the overlays made from it.
        Assert.Equal([r.F.Props[0].GameObject], dimmer.highlightingTargets);
        Assert.Contains(r.F.Host.Errors, e => e.Contains(HighlightOverlay.MissingShaderMessage + r.F.Props[0].Name, StringComparison.Ordinal));
        // The pulse still shows, on a copy of the prop's own material with its own shader.
        Assert.NotSame(r.Plate, r.Renderer(0).SharedMaterial);
        Assert.Equal(Shader.StandardName, r.Renderer(0).SharedMaterial!.Shader.Name);
        dimmer.Hide();
        Assert.Same(r.Plate, r.Renderer(0).SharedMaterial);

        // Puts the highlight shader in the first slot and the standard one in the second, so the
        // check below can tell whether the second was replaced.
        var highlighted = new Material(Shader.Highlight) { Name = "Already" };
        r.Renderer(1).SharedMaterials = [highlighted, r.Plate];
        dimmer.SetTargets([r.F.Props[1].GameObject]);
        dimmer.shader = Shader.Highlight;
        dimmer.Show();
        // The first material already draws with the highlight shader, so none of the shaders change.
        Assert.Equal(Shader.StandardName, r.Renderer(1).SharedMaterials[1]!.Shader.Name);
        dimmer.Hide();
    }
}
