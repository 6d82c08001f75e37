/*
 * Turns play requests into numbered voices on an audio backend and keeps the voice list, each
 * source's counters and the device in step. Starts go through StartVoice and ends through Remove,
 * so _voices, VoiceCount and MainVoice change together. EndFrame advances a clock per voice, drops
 * finished voices, recomputes gain and pan through MakeState and Mix, and sends the device only
 * noticeable differences. Mix reads the listener pose cached by UpdateListener, so both StartVoice
 * and EndFrame refresh that pose first.
 */
namespace Pounce.Engine;

/// <summary>
/// Runs the mix: starts voices on the device when sources play, and after the frame's late updates and
/// destroys (the end-of-frame step) advances each voice, applies volume, mute, distance fade and pan
/// for the current listener, and ends voices whose clip has played out.
/// </summary>
public sealed class AudioModule(IAudioBackend backend) : EngineModule
{
    /// <summary>More voices than this at once are refused (with one warning) rather than swamping the device.</summary>
    public const int MaxVoices = 256;

    private readonly List<AudioVoice> _voices = new(64);
    /// <summary>
    /// Removed voices are reused for later sounds, so a reference kept past Remove can end up
    /// describing a different sound.
    /// </summary>
    private readonly Stack<AudioVoice> _pool = new();
    private int _nextVoiceId;
    private bool _paused;
    /// <summary>
    /// Set on the first refused voice and not reset, which limits the warning to one per module.
    /// </summary>
    private bool _warnedFull;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.Right;

    internal readonly List<AudioListener> Listeners = new();
    /// <summary>
    /// Both group arrays are indexed by the numeric AudioGroup value, so adding a group means
    /// enlarging them.
    /// </summary>
    internal readonly bool[] GroupMuted = new bool[2];
    internal readonly float[] GroupVolume = [1f, 1f];
    internal float MasterVolume = 1f;

    public IAudioBackend Backend { get; } = backend;

    public override int Order => 900;

    /// <summary>Voices sounding now (own clips and one-shots).</summary>
    public int ActiveVoiceCount => _voices.Count;

    internal bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            // Voices paused through their own source are already paused on the device; skipping
            // them keeps them paused when the whole mix resumes.
            foreach (var v in _voices)
                if (!v.Paused) Backend.SetPaused(v.Id, value);
        }
    }

    public override void OnAttached()
    {
        Runtime.Content.FileLoaders[".wav"] = static path => AudioClip.Load(path);
        Runtime.Content.FileLoaders[".ogg"] = static path => AudioClip.Load(path);
    }

    // --- starting and stopping -------------------------------------------------------------------

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        // Stopping the old voice also clears MainVoice. If the new start is then refused, the
        // source is left with no main voice rather than a stale one.
        if (source.MainVoice is { } old) StopVoice(old);
        var v = StartVoice(source, clip, 1f, oneShot: false);
        source.MainVoice = v;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        // A muted group starts nothing; there is nothing to bring back when it is unmuted.
        if (GroupMuted[(int)source.Group]) return;
        StartVoice(source, clip, volumeScale, oneShot: true);
    }

    private AudioVoice? StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (clip.LoadState != AudioDataLoadState.Loaded || clip.Samples <= 0) return null;
        if (_voices.Count >= MaxVoices)
        {
            if (!_warnedFull) Log.Warning($"More than {MaxVoices} sounds at once; further sounds are dropped.", source);
            _warnedFull = true;
            return null;
        }
        // A sound can start before this frame's EndFrame, so the pose is refreshed here to make
        // the first gain and pan match the current listener.
        UpdateListener();
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextVoiceId;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        // One-shots ignore the source's loop flag; otherwise they would not end by themselves.
        v.Loop = !oneShot && source.Loop;
        v.Paused = false;
        v.Time = 0;
        // EndFrame compares this with the current frame so that a new voice is not advanced by a
        // delta time that passed before it began.
        v.StartFrame = Runtime.Time.FrameCount;
        // MakeState reads the source, scale and one-shot flag, so it has to come after those
        // assignments on a pooled voice.
        v.Sent = MakeState(v);
        _voices.Add(v);
        source.VoiceCount++;
        Backend.Start(v.Id, clip, v.Sent, 0f);
        if (_paused) Backend.SetPaused(v.Id, true);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        // A voice that is no longer listed gives -1 and the call does nothing.
        var i = _voices.IndexOf(v);
        if (i >= 0) Remove(i);
    }

    internal void StopSource(AudioSource source)
    {
        // Walking backwards keeps the remaining indexes valid while Remove shifts later entries
        // down.
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) Remove(i);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            // During a global pause the device voice is already paused, so only the flag is
            // recorded; the Paused setter applies it on resume.
            if (!_paused) Backend.SetPaused(v.Id, paused);
        }
    }

    internal bool AnyUnpausedVoice(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.Paused) return true;
        return false;
    }

    internal void Seek(AudioVoice v, float time)
    {
        // The module's clock decides when a clip ends, so it has to move together with the device
        // position.
        v.Time = time;
        Backend.Seek(v.Id, time);
    }

    private void Remove(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        Backend.Stop(v.Id);
        // The source's count and MainVoice are updated while v.Source is still set; clearing the
        // references afterwards keeps the pool from holding on to sources and clips.
        v.Source.VoiceCount--;
        if (v.Source.MainVoice == v) v.Source.MainVoice = null;
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    // --- the mix ---------------------------------------------------------------------------------

    public override void EndFrame()
    {
        UpdateListener();
        var frame = Runtime.Time.FrameCount;
        var dt = Runtime.Time.UnscaledDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Source.IsAlive() || !v.Clip.IsAlive())
            {
                Remove(i);
                continue;
            }
            if (!_paused && !v.Paused && v.StartFrame < frame)
            {
                // Time counts seconds of clip, not of play: 0.02 s at pitch 1.5 advances it by
                // 0.03.
                v.Time += dt * v.Source.Pitch;
                var length = v.Clip.Length;
                if (v.Time >= length)
                {
                    // A zero-length clip is removed even when looping, because the remainder below
                    // would be NaN. A looping 2 s clip at 2.03 wraps to 0.03, keeping the
                    // overshoot.
                    if (!v.Loop || length <= 0f)
                    {
                        Remove(i);
                        continue;
                    }
                    v.Time %= length;
                }
            }
            var state = MakeState(v);
            if (Changed(v.Sent, state))
            {
                v.Sent = state;
                Backend.Update(v.Id, state);
            }
        }
        Backend.Tick();
    }

    /// <summary>
    /// Compares against the last state sent, not last frame's, so a slow fade still gets through
    /// once its small steps add up. Position, group and frame number do not trigger an update.
    /// </summary>
    private static bool Changed(in AudioVoiceState a, in AudioVoiceState b)
        => MathF.Abs(a.Gain - b.Gain) > 1e-4f || MathF.Abs(a.Pan - b.Pan) > 1e-3f || a.Pitch != b.Pitch || a.Loop != b.Loop;

    private AudioVoiceState MakeState(AudioVoice v)
    {
        var s = v.Source;
        var position = s.Transform.Position;
        Mix(s, v.VolumeScale, position, out var gain, out var pan);
        // The loop flag is re-read from the source here, so this method also changes the voice and
        // not just the returned state.
        if (!v.OneShot) v.Loop = s.Loop;
        return new AudioVoiceState
        {
            Gain = gain,
            Pan = pan,
            Pitch = s.Pitch,
            Loop = v.Loop,
            OneShot = v.OneShot,
            Group = s.Group,
            Position = position,
            Frame = Runtime.Time.FrameCount,
        };
    }

    /// <summary>The final volume and pan of <paramref name="source"/> at <paramref name="position"/> for the current listener.</summary>
    internal void Mix(AudioSource source, float volumeScale, Vector3 position, out float gain, out float pan)
    {
        var group = (int)source.Group;
        // Muting only zeroes the gain; the voice keeps advancing and is heard at its later
        // position once unmuted.
        var baseGain = GroupMuted[group] || source.Mute ? 0f : MasterVolume * GroupVolume[group] * source.Volume * volumeScale;
        var blend = source.SpatialBlend;
        pan = source.PanStereo * (1f - blend);
        if (blend <= 0f)
        {
            gain = baseGain;
            return;
        }
        var offset = position - _listenerPosition;
        var distance = offset.Magnitude;
        var fade = Attenuation(source.RolloffMode, distance, source.MinDistance, source.MaxDistance);
        // Blends the unfaded and faded volume: with blend 0.5 and fade 0.2 the factor is 0.5 + 0.1
        // = 0.6.
        gain = baseGain * (1f - blend + blend * fade);
        // At the listener's own position there is no direction to normalise, so the sound gets no
        // sideways pan instead of a division by zero.
        if (distance > 1e-4f) pan += blend * Vector3.Dot(offset / distance, _listenerRight);
        pan = Math.Clamp(pan, -1f, 1f);
    }

    /// <summary>The distance fade of a 3D sound, 1 at or inside <paramref name="min"/>.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float min, float max)
    {
        // Raising max to min keeps the range from being inverted. With min 1 and max 5, distance 3
        // gives 0.5 in linear mode and 1/3 in logarithmic mode; at distance 10 they give 0 and
        // 0.2.
        if (max < min) max = min;
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / Math.Min(distance, max);
    }

    /// <summary>
    /// Picks the active listener enabled last, then the main camera, and finally the world origin
    /// facing the default way, so Mix has a pose even in an empty scene.
    /// </summary>
    private void UpdateListener()
    {
        AudioListener? best = null;
        foreach (var l in Listeners)
            if (l.IsActiveAndEnabled && (best is null || l.EnabledSequence > best.EnabledSequence)) best = l;
        Transform? t = best?.Transform;
        if (t is null && Runtime.GetModule<RenderingModule>()?.FindMainCamera() is { } cam) t = cam.Transform;
        if (t is null)
        {
            _listenerPosition = Vector3.Zero;
            _listenerRight = Vector3.Right;
            return;
        }
        _listenerPosition = t.Position;
        _listenerRight = t.Right;
    }

    public override void Shutdown()
    {
        // Voices are removed one by one so that sources lose their counts and MainVoice before the
        // device shuts down.
        for (var i = _voices.Count - 1; i >= 0; i--) Remove(i);
        Backend.Shutdown();
    }
}
