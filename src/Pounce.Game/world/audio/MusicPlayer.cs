using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>The music of one location, by the location's id in the configuration.</summary>
[Serializable]
public sealed class LocationMusicData
{
    public string locationId = string.Empty;
    public AssetReferenceAudioClip? music;
}

/// <summary>
/// The background music of the whole run: one source kept across scenes. A location scene plays its
/// own track (or <see cref="coreMusic"/>); any other scene plays the next menu track, but only when it
/// follows a location or is the first scene, so moving between menus keeps the music going. Tracks are
/// loaded on first use and kept. Only the latest request plays: a slow load finishing after a newer
/// request is dropped, and a request for a track still loading plays it when the load completes.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioSource? source;
    public AssetReferenceAudioClip? coreMusic;
    public AssetReferenceAudioClip[] metaMusics = [];
    public LocationMusicData[] locationMusic = [];

    public int metaIndex;
    public bool? lastSceneWasLocation;

    /// <summary>The room's "Location" property, for a client that is not its room's master; set by the multiplayer layer.</summary>
    public Func<string?>? roomLocationId;

    private AssetReferenceAudioClip? _latest;
    private Scene? _lastHandledScene;

    /// <summary>Index of the menu track played last (-1 before the first).</summary>
    public int CurrentTrack => metaMusics.Length == 0 ? -1 : (metaIndex + metaMusics.Length - 1) % metaMusics.Length;

    /// <summary>The track asked for last.</summary>
    public AssetReferenceAudioClip? LatestRequest => _latest;

    protected override void Awake()
    {
        EngineRuntime.Require().Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        // Made during a scene's start-up, after that scene's load was announced: treat it as just loaded.
        var active = EngineRuntime.Require().Scenes.ActiveScene;
        if (_lastHandledScene is null) OnSceneLoaded(active, LoadSceneMode.Single);
    }

    protected override void OnDestroy()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is not null) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (ReferenceEquals(_lastHandledScene, scene)) return;
        _lastHandledScene = scene;
        var isLocation = SceneLoader.IsInLocation();
        if (isLocation) PlayLocationMusic();
        else if (lastSceneWasLocation is null or true) PlayNextMetaMusic();
        lastSceneWasLocation = isLocation;
    }

    public void PlayLocationMusic()
    {
        var id = GetLocationId();
        foreach (var entry in locationMusic)
        {
            if (entry is not null && string.Equals(entry.locationId, id, StringComparison.Ordinal))
            {
                Play(entry.music, "location '" + id + "'");
                return;
            }
        }
        Play(coreMusic, "location '" + id + "' (core music)");
    }

    public string? GetLocationId()
    {
        if (LoadoutStore.Mode != GameMode.Multiplayer || GameLogic.Multiplayer.NetworkRoom.IsMasterInRoom()) return LoadoutStore.LocationId;
        // Not the master: the room decides; outside a room the player's own choice is the best guess.
        return CommonExtensions.IsInRoom() && roomLocationId is not null ? roomLocationId() : LoadoutStore.LocationId;
    }

    public void PlayNextMetaMusic()
    {
        if (metaMusics.Length == 0)
        {
            Log.Warning($"The music player on '{Name}' has no menu tracks; scene '{EngineRuntime.Require().Scenes.ActiveScene.Name}' plays no music.");
            return;
        }
        Play(metaMusics.Next(ref metaIndex), "menu track " + metaIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Play(AssetReferenceAudioClip? music) => Play(music, "request");

    private void Play(AssetReferenceAudioClip? music, string what)
    {
        if (music is null)
        {
            Log.Warning($"No music is set for {what} in scene '{EngineRuntime.Require().Scenes.ActiveScene.Name}'; nothing plays.");
            _latest = null;
            return;
        }
        _latest = music;
        // Music off: the source falls silent at once, whatever the track's load still has to do.
        if (!GameSettings.Music && source.IsAlive() && source!.IsPlaying) source.Stop();
        if (music.IsValid())
        {
            // Loaded: plays at once. Still loading: the load's own completion plays it, if still the latest.
            if (music.OperationHandle is { IsDone: true }) AudioPlayback.PlayMusic(source, music.Asset);
            return;
        }
        var handle = music.LoadAssetAsync();
        handle.Completed += h =>
        {
            if (!ReferenceEquals(_latest, music) || !this.IsAlive()) return;
            AudioPlayback.PlayMusic(source, h.Status == OperationStatus.Succeeded ? h.Result : null);
        };
    }
}

/// <summary>Makes sure the run's music player exists; a scene that should have music (menus, locations) holds one.</summary>
public sealed class MusicStarter : Behaviour
{
    protected override void Awake() => Dependencies.Load<MusicPlayer>();
}
