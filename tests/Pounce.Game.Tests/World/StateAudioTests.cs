/*
 * Checks the sound components that sit on scene objects and react to transitions, elapsed game
 * time, collisions or move steps. A test makes an inactive object with Prop, adds and configures a
 * component, hands it a Machine if it listens to one, and only then activates the object. Machine
 * and its layers are stubs without any state logic: Take raises Transitioned, and that event alone
 * drives the controllers. Results are read from the silent device's list of plays or, for music,
 * from the AudioSource.
 */
using GameLogic;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>Sounds of objects with their own behaviour: transitions, periodic sounds on game time, collisions, steps.</summary>
public sealed class StateAudioTests
{
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    /// <summary>
    /// Stands for a transition and its target state at once: To returns the object itself, so both
    /// carry the same name. Condition throws, so a controller that evaluated it would fail the
    /// test.
    /// </summary>
    private sealed class Named(string name) : IState, ITransition
    {
        public string Name => name;
        public IState? From => null;
        public IState To => this;
        public ICondition Condition => throw new NotSupportedException();
        public IStateAction[] Actions => [];
        /// <summary>
        /// The empty accessors accept subscribers and drop them; this event is never raised.
        /// </summary>
        public event Action<ITransition>? Triggered { add { } remove { } }
        public void Check() { }
        public void Perform() { }
        public void Enter() { }
        public void Tick() { }
        public void Exit() { }
    }

    private sealed class Layer : IStateLayer
    {
        public ITransition[] Transitions => [];
        /// <summary>
        /// Each read creates a new state, so two reads are never the same reference.
        /// </summary>
        public IState CurrentState => new Named("idle");
        public LayerPriority Priority => LayerPriority.Normal;
        public bool IsActive => true;
        public event Action<ITransition>? Transitioned;
        public event Action<IState>? StateTicked { add { } remove { } }
        public void Start() { }
        public void Tick() { }
        public void Stop() { }
        /// <summary>
        /// Handlers run inside this call, so a test can check the result at once, without a frame
        /// step. With no subscriber it does nothing.
        /// </summary>
        public void Take(string name) => Transitioned?.Invoke(new Named(name));
    }

    private sealed class Machine : IStateMachine
    {
        /// <summary>
        /// Two layers let a test raise a transition on either one and show that a controller
        /// listens to both.
        /// </summary>
        public Layer First { get; } = new();
        public Layer Second { get; } = new();
        public IParametersProvider? Parameters => null;
        public IStateLayer[] Layers => [First, Second];
        public void Start() { }
        public void Update() { }
        public void Stop() { }
    }

    /// <summary>An inactive object with a source; components added to it wake when it is activated.</summary>
    private static GameObject Prop(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<AudioSource>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Runs whole frames until at least the given game time has passed and returns the time that
    /// really passed, which can be a little more. It needs a running clock: at a time scale of zero
    /// the condition would never come true.
    /// </summary>
    private static float StepSeconds(TestHost host, float seconds)
    {
        var start = Time.TimeSinceStart;
        host.StepUntil(() => Time.TimeSinceStart - start >= seconds, seconds + " s of game time");
        return Time.TimeSinceStart - start;
    }

    [Fact]
    public void A_transition_plays_its_one_shot_and_one_without_a_sound_plays_nothing()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var machine = new Machine();
        var go = Prop("Owner");
        var voice = go.AddComponent<TransitionInstantAudioController>();
        voice.audioConfigs = [new AudioConfig { transition = "Surprised", clip = Clip("gasp"), volume = 0.4f }];
        voice.Set(machine);
        go.SetActive(true);

        machine.Second.Take("Surprised");
        machine.First.Take("Walk");
        // The play arrives at full volume: the 0.4 in the config does not reach the device for
        // this controller. Single also proves that the transition was not played twice.
        Assert.Equal(1f, Device(host).Plays.Single(p => p.Clip == "gasp").Volume, 3);
        Assert.Single(Device(host).Plays);
    }

    [Fact]
    public void A_periodic_sound_repeats_every_period_of_game_time_and_breaks_on_the_next_transition()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var machine = new Machine();
        var go = Prop("Dog");
        var player = go.AddComponent<PeriodicAudioPlayer>();
        player.period = 0.5f;
        var barks = go.AddComponent<TransitionPeriodicAudioController>();
        barks.audioConfigs = [new AudioConfig { transition = "Chase", clip = Clip("bark"), volume = 0.7f, breakOnSwitch = true }];
        barks.Set(machine);
        go.SetActive(true);
        host.Step();

        machine.First.Take("Chase");
        // Half a period in there is no play yet, because the first sound comes one full period
        // after the transition and not with it.
        StepSeconds(host, 0.25f);
        Assert.Empty(Device(host).Plays);
        // About 1.55 s have passed since the transition, so the plays fell at 0.5, 1.0 and 1.5 s;
        // the next would be due at 2.0 s.
        StepSeconds(host, 1.3f);
        var plays = Device(host).Plays.Where(p => p.Clip == "bark").ToList();
        Assert.Equal(3, plays.Count);
        Assert.All(plays, p => Assert.Equal(0.7f, p.Volume, 3));

        // Paused game time plays nothing.
        Time.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(3, Device(host).Plays.Count);
        Time.TimeScale = 1f;

        // The break comes from the other layer, not the one that started the barking. The 1.5 s
        // that follow would have room for more barks if the sound were still running.
        machine.Second.Take("Sit");
        StepSeconds(host, 1.5f);
        Assert.Equal(3, Device(host).Plays.Count);
    }

    [Fact]
    public void An_enabled_periodic_controller_hums_until_it_is_disabled()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = Prop("Washing Machine");
        go.AddComponent<PeriodicAudioPlayer>().period = 0.4f;
        var hum = go.AddComponent<PeriodicAudioController>();
        hum.clip = Clip("hum");
        go.SetActive(true);
        // Activation alone starts the hum, without a transition. One second at a period of 0.4 s
        // holds the plays at 0.4 and 0.8 s; the third would come at 1.2 s.
        StepSeconds(host, 1.0f);
        Assert.Equal(2, Device(host).Plays.Count);
        hum.Enabled = false;
        StepSeconds(host, 1.0f);
        Assert.Equal(2, Device(host).Plays.Count);
    }

    /// <summary>
    /// With an interval of 0.5 only the first of the three burst hits plays, and the hit 0.6 s
    /// later is past the cool-down: 2 plays. With 0 nothing is held back: 3 + 1 = 4. The handler is
    /// called directly with an empty collision, so no physics contact is involved.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 4)]
    public void Collision_sounds_respect_the_cool_down(float interval, int expected)
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = Prop("Vase");
        var knocks = go.AddComponent<CollisionAudioController>();
        knocks.clip = Clip("knock");
        knocks.interval = interval;
        go.SetActive(true);
        host.Step();

        // Three begins in one burst, then one after the cool-down.
        for (var i = 0; i < 3; i++) knocks.OnCollisionEnter(default);
        StepSeconds(host, 0.6f);
        knocks.OnCollisionEnter(default);
        Assert.Equal(expected, Device(host).Plays.Count);
    }

    [Fact]
    public void A_music_transition_plays_the_clip_on_the_source_and_breaking_it_stops_the_source()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var machine = new Machine();
        var go = Prop("Radio");
        var radio = go.AddComponent<TransitionInstantMusicController>();
        radio.audioConfigs = [new AudioConfig { transition = "On", clip = Clip("tune"), breakOnSwitch = true }];
        radio.Set(machine);
        go.SetActive(true);
        var source = go.GetComponent<AudioSource>()!;

        machine.First.Take("On");
        Assert.True(source.IsPlaying);
        // "Off" has no entry of its own. The source stops because the running "On" entry has
        // breakOnSwitch set, which makes any next transition end it.
        machine.First.Take("Off");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Move_steps_play_the_footstep()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = Prop("Owner");
        var steps = go.AddComponent<AnimationMoveAudioController>();
        steps.clip = Clip("footstep");
        steps.volume = 0.6f;
        go.SetActive(true);
        steps.OnMoveStep();
        steps.OnMoveStep();
        // Both steps play although no frame passes between them, so there is no cool-down here.
        // Rounding keeps small float differences in the volume from failing the comparison.
        Assert.Equal([0.6f, 0.6f], Device(host).Plays.Select(p => MathF.Round(p.Volume, 3)));
    }
}
