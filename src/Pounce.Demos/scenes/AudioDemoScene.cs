/*
 * Builds a walled room for trying out sound and ties its behaviours to one shared AudioDemoKit.
 * Effects from the walker, the knocker and the settings panel go through AudioDemoKit.Play, where
 * the sound switch is checked; music has its own looping source that the kit starts and stops.
 * Build creates the objects and hands out the references, the kit's Awake renders the clips and
 * reads the stored settings, and its Start gives the music its clip. In each frame the walker and
 * panel work in Update, then the camera follows in LateUpdate and reads the panel's pointer flag.
 */
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Sandbox;

/// <summary>
/// A room to hear the engine's sound: footsteps follow the capsule, a knocking cupboard fades with
/// distance and pans, music loops, number keys play the kit's effects, and a settings panel switches
/// music, sounds, volume, resolution and full screen (click a row, or use its key).
/// </summary>
public sealed class AudioDemoScene : ISceneDefinition
{
    public const string Key = "AudioDemo";

    public void Build(SceneBuilder builder)
    {
        var kit = builder.Create("Sound Kit").AddComponent<AudioDemoKit>();

        var light = builder.Create("Sun");
        light.AddComponent<Light>().Intensity = 1.0f;
        light.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);

        // The centre lies half the thickness below zero, so the floor's top is exactly at y = 0.
        Shape(builder, "Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 14), new Color(0.62f, 0.5f, 0.38f));
        Shape(builder, "Wall North", PrimitiveType.Cube, new Vector3(0, 1.5f, 7), new Vector3(14, 3, 0.2f), new Color(0.82f, 0.85f, 0.8f));
        Shape(builder, "Wall West", PrimitiveType.Cube, new Vector3(-7, 1.5f, 0), new Vector3(0.2f, 3, 14), new Color(0.82f, 0.85f, 0.8f));
        Shape(builder, "Wall East", PrimitiveType.Cube, new Vector3(7, 1.5f, 0), new Vector3(0.2f, 3, 14), new Color(0.82f, 0.85f, 0.8f));

        // A cupboard in the far corner knocks every few seconds: walk away and it fades, turn and it pans.
        var cupboard = Shape(builder, "Knocking Cupboard", PrimitiveType.Cube, new Vector3(5.5f, 1f, 5.5f), new Vector3(1.2f, 2f, 0.8f), new Color(0.45f, 0.3f, 0.2f));
        var knockSource = cupboard.AddComponent<AudioSource>();
        knockSource.PlayOnAwake = false;
        knockSource.SpatialBlend = 1f;
        knockSource.MinDistance = 1.5f;
        knockSource.RolloffMode = AudioRolloffMode.Linear;
        knockSource.MaxDistance = 16f;
        var knocker = cupboard.AddComponent<AudioDemoKnocker>();
        knocker.Source = knockSource;
        knocker.Kit = kit;

        var music = builder.Create("Music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Group = AudioGroup.Music;
        musicSource.Loop = true;
        musicSource.Volume = 0.6f;
        // The source has no clip yet; the kit's Start assigns one and plays it only if the stored
        // switch is on.
        musicSource.PlayOnAwake = false;
        kit.Music = musicSource;

        var cat = Shape(builder, "Player", PrimitiveType.Capsule, new Vector3(0, 0.5f, -2f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.95f, 0.55f, 0.15f));
        cat.Tag = "Player";
        var steps = cat.AddComponent<AudioSource>();
        steps.PlayOnAwake = false;
        steps.SpatialBlend = 1f;
        var walker = cat.AddComponent<AudioDemoWalker>();
        walker.Steps = steps;
        walker.Kit = kit;

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.5f, 0.62f, 0.78f);
        // Hearing is tied to the camera, not the capsule. At the start the camera is at (0, 3.5,
        // -8), about 14.8 units from the cupboard and so just inside its MaxDistance of 16.
        camera.AddComponent<AudioListener>();
        var orbit = camera.AddComponent<AudioDemoOrbitCamera>();
        orbit.Target = cat.Transform;
        walker.View = camera.Transform;
        // Places the camera before its first LateUpdate; Target must be set by now, or Place
        // returns without moving it.
        orbit.Snap();

        var panel = builder.Create("Settings Panel").AddComponent<AudioDemoSettingsPanel>();
        panel.Kit = kit;
        // A second source on the capsule for the panel's click sound, separate from Steps, which
        // has SpatialBlend set to 1.
        kit.Effects = cat.AddComponent<AudioSource>();
        kit.Effects.PlayOnAwake = false;
    }

    private static GameObject Shape(SceneBuilder builder, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = builder.CreateShape(name, type, position, scale, new Material(name, color));
        // The walker moves its object every frame, so the one named "Player" must stay non-static;
        // the test is on the name, so renaming it in Build means changing it here too.
        go.IsStatic = name != "Player";
        return go;
    }
}

/// <summary>Renders the sound kit once, applies the stored audio settings and keeps the clips by name.</summary>
public sealed class AudioDemoKit : Behaviour
{
    public const string MusicKey = "audio.music";
    public const string SoundKey = "audio.sound";
    public const string VolumeKey = "audio.volume";

    public AudioSource? Music;
    public AudioSource? Effects;
    public string LastPlayed = "-";
    /// <summary>
    /// Empty until Awake fills it, so Clip cannot be used before then.
    /// </summary>
    private Dictionary<string, AudioClip> _clips = new();

    public bool MusicOn { get; private set; } = true;
    public bool SoundOn { get; private set; } = true;

    protected override void Awake()
    {
        _clips = SoundLibrary.RenderAll();
        // Only a stored "0" means off; a missing key or any other text counts as on.
        MusicOn = Preferences.GetString(MusicKey, "1") != "0";
        SoundOn = Preferences.GetString(SoundKey, "1") != "0";
        // The invariant culture matches the one SetVolume writes with, so "0.6" reads the same on
        // every machine. Text that is not a number leaves the master volume as it was.
        if (float.TryParse(Preferences.GetString(VolumeKey, "1"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
            Pounce.Engine.Audio.MasterVolume = v;
    }

    protected override void Start()
    {
        if (Music is null) return;
        Music.Clip = Clip(SoundLibrary.Location.Name);
        ApplyMusic();
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name the library did not render.
    /// </summary>
    public AudioClip Clip(string name) => _clips[name];

    /// <summary>Plays an effect through <paramref name="source"/> when sounds are on.</summary>
    public void Play(AudioSource? source, string name, float volume = 1f)
    {
        // The switch is tested only as an effect starts, so turning sounds off does not cut one
        // already playing. A skipped effect leaves LastPlayed unchanged.
        if (!SoundOn || !source.IsAlive()) return;
        source!.PlayOneShot(Clip(name), volume);
        LastPlayed = name;
    }

    public void SetMusic(bool on)
    {
        // Set before ApplyMusic, which reads it to choose between playing and stopping.
        MusicOn = on;
        Preferences.SetString(MusicKey, on ? "1" : "0");
        ApplyMusic();
    }

    public void SetSound(bool on)
    {
        SoundOn = on;
        Preferences.SetString(SoundKey, on ? "1" : "0");
    }

    public void SetVolume(float volume)
    {
        Pounce.Engine.Audio.MasterVolume = volume;
        // Reads the volume back from the engine, so the stored text is the value the engine
        // reports. The format keeps one or two decimals: 1 becomes "1.0" and 0.25 stays "0.25".
        Preferences.SetString(VolumeKey, Pounce.Engine.Audio.MasterVolume.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void ApplyMusic()
    {
        if (Music is null) return;
        if (MusicOn) Music.Play();
        else if (Music.IsPlaying) Music.Stop();
    }
}

/// <summary>Knocks on its cupboard every <see cref="Period"/> seconds.</summary>
public sealed class AudioDemoKnocker : Behaviour
{
    public AudioSource? Source;
    public AudioDemoKit? Kit;
    public float Period = 2.5f;
    /// <summary>
    /// Seconds until the next knock; the first comes after one second, the later ones after Period.
    /// </summary>
    private float _next = 1f;

    protected override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        // Adding rather than assigning carries the overshoot over, so the rhythm does not drift:
        // at -0.006 the next wait is 2.494 seconds.
        _next += Period;
        Kit?.Play(Source, "knock");
    }
}

/// <summary>
/// Walks with WASD (Shift runs) relative to the view, plays a footstep every stride, jumps with a
/// whoosh on Space, and plays the kit's effects on the number keys.
/// </summary>
public sealed class AudioDemoWalker : Behaviour
{
    public float Speed = 2.5f;
    public Transform? View;
    public AudioSource? Steps;
    public AudioDemoKit? Kit;
    /// <summary>
    /// Time between footsteps at walking pace: 2.5 units per second for 0.38 seconds is a stride of
    /// 0.95 units. Running shortens it to about 0.24 seconds.
    /// </summary>
    public float StrideSeconds = 0.38f;
    /// <summary>
    /// Counts strides even when sounds are off, because Play does not report whether it played.
    /// </summary>
    public int StepsPlayed;
    private float _stride;
    private bool _leftFoot;
    /// <summary>
    /// Seconds of the jump still to go; zero or less means the capsule is on the ground.
    /// </summary>
    private float _jump;

    private static readonly (KeyCode Key, string Sound)[] s_keys =
    [
        (KeyCode.Alpha1, "coin"), (KeyCode.Alpha2, "gem"), (KeyCode.Alpha3, "meow"), (KeyCode.Alpha4, "break"),
        (KeyCode.Alpha5, "splash"), (KeyCode.Alpha6, "pop"), (KeyCode.Alpha7, "thud"), (KeyCode.Alpha8, "break_glass"),
        (KeyCode.Alpha9, "meow_sad"), (KeyCode.Alpha0, "button_sound"),
    ];

    protected override void Update()
    {
        var run = Input.GetKey(KeyCode.LeftShift);
        var input = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        // Ignores input shorter than 0.01, so a zero vector never reaches Normalized or
        // LookRotation.
        if (input.SqrMagnitude > 1e-4f)
        {
            // Flattened onto the ground, so the camera's downward tilt neither slows the walk nor
            // pushes it into the floor.
            var forward = View is not null ? Vector3.ProjectOnPlane(View.Forward, Vector3.Up).Normalized : Vector3.Forward;
            var right = Vector3.Cross(Vector3.Up, forward);
            // Normalising keeps diagonals no faster than straight lines: 2.5 units per second
            // walking, 4.5 running.
            var move = (right * input.X + forward * input.Z).Normalized * (Speed * (run ? 1.8f : 1f) * Time.DeltaTime);
            var p = Transform.Position + move;
            // The position is written directly, so this clamp is what holds the capsule inside the
            // walls, whose inner faces are at 6.9. It also bounds the south side, which has no
            // wall.
            p.X = Mathf.Clamp(p.X, -6.5f, 6.5f);
            p.Z = Mathf.Clamp(p.Z, -6.5f, 6.5f);
            Transform.Position = p;
            Transform.Rotation = Quaternion.LookRotation(move);
            _stride -= Time.DeltaTime * (run ? 1.6f : 1f);
            if (_stride <= 0f && _jump <= 0f)
            {
                _stride += StrideSeconds;
                _leftFoot = !_leftFoot;
                Kit?.Play(Steps, _leftFoot ? "footstep" : "footstep_2", 0.8f);
                StepsPlayed++;
            }
        }
        else
        {
            // Standing still clears the countdown, so the first frame of the next walk sounds a
            // step at once.
            _stride = 0f;
        }

        if (Input.GetKeyDown(KeyCode.Space) && _jump <= 0f)
        {
            _jump = 0.5f;
            Kit?.Play(Steps, "whoosh", 0.7f);
        }
        if (_jump > 0f)
        {
            _jump -= Time.DeltaTime;
            // Half a sine wave over the 0.5 seconds: with 0.25 left the height peaks at 0.5 + 1.2
            // = 1.7. The base of 0.5 is the height Build gives the capsule.
            var y = 0.5f + 1.2f * MathF.Sin(MathF.PI * Math.Clamp(1f - _jump / 0.5f, 0f, 1f));
            if (_jump <= 0f)
            {
                // Lands on the exact resting height, whatever the last frame's overshoot, and
                // thuds once because _jump is now spent.
                y = 0.5f;
                Kit?.Play(Steps, "thud", 0.5f);
            }
            // Read again because walking may have moved the capsule this frame; only the height is
            // replaced.
            var pos = Transform.Position;
            Transform.Position = new Vector3(pos.X, y, pos.Z);
        }

        foreach (var (key, sound) in s_keys)
            if (Input.GetKeyDown(key)) Kit?.Play(Steps, sound);
    }
}

/// <summary>Orbits the target: drag with the right mouse button (or the left one outside the panel) to turn, wheel to zoom.</summary>
public sealed class AudioDemoOrbitCamera : Behaviour
{
    public Transform? Target;
    public float Yaw;
    public float Distance = 6f;
    public float Height = 3f;
    public float Sensitivity = 0.3f;

    public void Snap() => Place();

    /// <summary>
    /// Follows in LateUpdate so that it uses the position the walker set in this frame's Update.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var dragging = Input.GetMouseButton(1) || (Input.GetMouseButton(0) && !AudioDemoSettingsPanel.PointerOverPanel);
        if (dragging) Yaw += Input.GetAxis("Mouse X") * Sensitivity;
        Distance = Mathf.Clamp(Distance - Input.MouseScrollDelta * 0.5f, 2.5f, 12f);
        Place();
    }

    private void Place()
    {
        if (Target is null) return;
        // Yaw turns an offset that points behind the target: 0 gives (0, 0, -6) at the default
        // distance, and Place then adds the height.
        var back = Quaternion.Euler(0f, Yaw, 0f) * new Vector3(0, 0, -Distance);
        Transform.Position = Target.Position + back + Vector3.Up * Height;
        Transform.LookAt(Target.Position + Vector3.Up * 0.5f);
    }
}

/// <summary>An on-screen settings panel: music, sounds, volume, resolution and full screen, by click or key.</summary>
public sealed class AudioDemoSettingsPanel : Behaviour
{
    public AudioDemoKit? Kit;

    /// <summary>
    /// These measures serve both the hit test in Update and the drawing in LateUpdate, so clicks
    /// match what is seen. Seven rows of 26 reach from y = 16 to 198.
    /// </summary>
    private const float X = 16f;
    private const float Top = 16f;
    private const float RowHeight = 26f;
    private const float Width = 360f;
    /// <summary>
    /// Stays -1 until NextResolution has looked up the current size.
    /// </summary>
    private int _resolutionIndex = -1;

    /// <summary>The pointer is over the panel this frame (the orbit camera ignores left drags there).</summary>
    private sealed class Pointer
    {
        public bool OverPanel;
    }

    /// <summary>The mouse is over this run's settings panel (the orbit camera leaves such drags alone).</summary>
    public static bool PointerOverPanel
    {
        // Answers false when no state exists yet, as before the panel's first Update.
        get => EngineRuntime.CurrentState<Pointer>()?.OverPanel ?? false;
        private set => EngineRuntime.RunState<Pointer>().OverPanel = value;
    }

    private readonly string[] _rows = new string[7];

    protected override void Update()
    {
        if (Kit is null) return;
        var mouse = Input.MousePosition;
        var mx = mouse.X;
        // Mouse height counts from the bottom and rows from the top. On a 720-high screen, a mouse
        // at 650 gives 70, and (70 - 16) / 26 truncates to row 2, the sounds.
        var my = Screen.Height - mouse.Y;
        // The test against Top is needed because the cast truncates towards zero: a point just
        // above the panel would otherwise count as row 0.
        var row = mx >= X && mx <= X + Width && my >= Top ? (int)((my - Top) / RowHeight) : -1;
        PointerOverPanel = row >= 0 && row < _rows.Length;
        var clicked = Input.GetMouseButtonDown(0) && PointerOverPanel ? row : -1;

        if (Input.GetKeyDown(KeyCode.M) || clicked == 1) Kit.SetMusic(!Kit.MusicOn);
        if (Input.GetKeyDown(KeyCode.N) || clicked == 2) Kit.SetSound(!Kit.SoundOn);
        if (Input.GetKeyDown(KeyCode.Minus)) Kit.SetVolume(Pounce.Engine.Audio.MasterVolume - 0.1f);
        // Climbs in steps of 0.2 and wraps from full to 0.2. Comparing with 0.99 allows for float
        // sums that end just short of 1.
        if (Input.GetKeyDown(KeyCode.Equals) || clicked == 3) Kit.SetVolume(Pounce.Engine.Audio.MasterVolume >= 0.99f ? 0.2f : Pounce.Engine.Audio.MasterVolume + 0.2f);
        if (Input.GetKeyDown(KeyCode.R) || clicked == 4) NextResolution();
        if (Input.GetKeyDown(KeyCode.F11) || Input.GetKeyDown(KeyCode.F) || clicked == 5) ToggleFullScreen();
        // Comes after the switches, so a click that turns sounds off is silent and one that turns
        // them on is heard. The title row makes no sound.
        if (clicked >= 1) Kit.Play(Kit.Effects, "button_sound", 0.3f);
    }

    private void NextResolution()
    {
        var list = Screen.Resolutions;
        if (list.Count == 0) return;
        // Without a break the last entry of the current size wins, which steps past duplicates
        // that differ only in refresh rate. With no match the index stays -1 and the next line
        // picks entry 0.
        if (_resolutionIndex < 0)
            for (var i = 0; i < list.Count; i++)
                if (list[i].Width == Screen.Width && list[i].Height == Screen.Height) _resolutionIndex = i;
        _resolutionIndex = (_resolutionIndex + 1) % list.Count;
        var r = list[_resolutionIndex];
        Screen.SetResolution(r.Width, r.Height, Screen.FullScreenMode, r.RefreshRate);
    }

    private static void ToggleFullScreen()
    {
        var next = Screen.FullScreenMode switch
        {
            FullScreenMode.Windowed => FullScreenMode.FullScreenWindow,
            FullScreenMode.FullScreenWindow => FullScreenMode.ExclusiveFullScreen,
            _ => FullScreenMode.Windowed,
        };
        var r = Screen.CurrentResolution;
        // Returning to a window uses a fixed size; both full screen modes take the current
        // resolution and its refresh rate.
        if (next == FullScreenMode.Windowed) Screen.SetResolution(1280, 720, next);
        else Screen.SetResolution(r.Width, r.Height, next, r.RefreshRate);
    }

    /// <summary>
    /// Rebuilds the text after Update has handled the input, so a switch shows its new state in the
    /// same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Kit is null || EngineRuntime.Current?.GetModule<RenderingModule>() is not { } drawing) return;
        _rows[0] = "Settings (click a row or press its key)";
        _rows[1] = $"[M] Music: {(Kit.MusicOn ? "on" : "off")}";
        _rows[2] = $"[N] Sounds: {(Kit.SoundOn ? "on" : "off")}";
        _rows[3] = $"[-/=] Volume: {Pounce.Engine.Audio.MasterVolume * 100f:0}%";
        _rows[4] = $"[R] Resolution: {Screen.Width} x {Screen.Height}";
        _rows[5] = $"[F] Mode: {Screen.FullScreenMode}";
        _rows[6] = $"Voices: {EngineRuntime.Current?.GetModule<AudioModule>()?.ActiveVoiceCount ?? 0}   last: {Kit.LastPlayed}   keys 1-0: effects";
        drawing.DrawRect(new Rect(X - 6, Top - 6, Width + 12, RowHeight * _rows.Length + 12), new Color(0f, 0f, 0f, 0.55f));
        for (var i = 0; i < _rows.Length; i++)
            drawing.DrawText(_rows[i], X, Top + i * RowHeight + 4, 18, i == 0 ? new Color(1f, 0.85f, 0.4f) : Color.White);
        drawing.DrawText("WASD walk, Shift run, Space jump, drag to turn, wheel to zoom", X, Screen.Height - 30, 18, Color.White);
    }
}
