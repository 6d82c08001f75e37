using DependencyInjection;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Engine.SoundKit;
using Pounce.Game.Sounds;

namespace Pounce.Game;

/// <summary>
/// The game's music and gameplay effects, synthesized with the sound kit: the core track of a location
/// without its own, the third menu track (the home's and the lobby's are in <see cref="MenuSounds"/>), one track per location, and the effect clips of
/// the independent listener (the time challenge's three are in <see cref="PlaySounds"/>). Registered as content under "sounds/&lt;name&gt;" and rendered on first load.
/// </summary>
public static class GameMusic
{
    public const string MusicPlayerKey = "MusicPlayer";
    public const string SoundsPrefix = "sounds/";

    public static readonly MusicBedStyle Core = new("music_core", 108f, 62, Minor: false, Bars: 8, Seed: 41, Swing: 0.1f);
    public static readonly MusicBedStyle Menu3 = new("music_menu_3", 84f, 57, Minor: true, Bars: 8, Seed: 59);
    public static readonly MusicBedStyle Apartment = new("music_apartment", 116f, 64, Minor: false, Bars: 8, Seed: 61, Swing: 0.14f);

    /// <summary>The laundry shop's tune: a bouncy, bubbly shuffle, a little brighter than the apartment's.</summary>
    public static readonly MusicBedStyle Laundry = new("music_laundry", 124f, 66, Minor: false, Bars: 8, Seed: 83, Swing: 0.18f);

    /// <summary>The home hub's courtyard: easy and sunny, the tune between the locations.</summary>
    public static readonly MusicBedStyle Hub = new("music_home", 94f, 62, Minor: false, Bars: 8, Seed: 89, Swing: 0.1f);

    /// <summary>The apartment's robot-vacuum ride: quicker and sillier than the room's own tune.</summary>
    public static readonly MusicBedStyle VacuumRide = new("music_vacuum_ride", 138f, 67, Minor: false, Bars: 8, Seed: 67, Swing: 0.2f);

    /// <summary>The house with a garden: an easy, sunny shuffle.</summary>
    public static readonly MusicBedStyle GardenHouse = new("music_garden_house", 100f, 65, Minor: false, Bars: 8, Seed: 71, Swing: 0.18f);

    /// <summary>Per-location music: the location's id as in the configuration, and its track.</summary>
    public static IReadOnlyList<(string LocationId, MusicBedStyle Style)> LocationTracks { get; } =
    [
        ("apartment", Apartment),
        ("garden_house", GardenHouse),
        ("laundry", Laundry),
        (Locations.HubLocation.LocationId, Hub),
    ];

    /// <summary>The menu tracks in the order they take turns: the home's and the lobby's tunes, then a slower one.</summary>
    public static IReadOnlyList<string> MenuTrackKeys { get; } = [MenuSounds.HomeTrackKey, MenuSounds.LobbyTrackKey, SoundsPrefix + Menu3.Name];

    /// <summary>Every clip of this set by name, with the function that renders it.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Render)> Catalog { get; } =
    [
        (Core.Name, () => SoundLibrary.MusicBed(Core)),
        (Menu3.Name, () => SoundLibrary.MusicBed(Menu3)),
        (Apartment.Name, () => SoundLibrary.MusicBed(Apartment)),
        (Laundry.Name, () => SoundLibrary.MusicBed(Laundry)),
        (VacuumRide.Name, () => SoundLibrary.MusicBed(VacuumRide)),
        (GardenHouse.Name, () => SoundLibrary.MusicBed(GardenHouse)),
        (Hub.Name, () => SoundLibrary.MusicBed(Hub)),
        ("combo_completed", ComboCompleted),
        ("interaction_suggest", InteractionSuggest),
        ("interaction_start", () => Renamed(SoundLibrary.Pop(), "interaction_start")),
        ("gem_collected", () => Renamed(SoundLibrary.GemChime(), "gem_collected")),
        ("coin_collected", () => Renamed(SoundLibrary.CoinChime(), "coin_collected")),
    ];

    public static void Register(ContentCatalog catalog)
    {
        foreach (var (name, render) in Catalog)
        {
            var key = SoundsPrefix + name;
            if (!catalog.Contains(key)) catalog.RegisterAsset(key, render, builtIn: true);
        }
        if (!catalog.Contains(MusicPlayerKey)) catalog.RegisterTemplate(MusicPlayerKey, CreateMusicPlayer, builtIn: true);
    }

    /// <summary>The run's one music player: unique and kept across scenes.</summary>
    public static DependencyConfig RegistryEntry() => new()
    {
        typeName = typeof(MusicPlayer).FullName!,
        reference = new AssetReference(MusicPlayerKey),
        isUnique = true,
        isPersistent = true,
    };

    public static AssetReferenceAudioClip Track(MusicBedStyle style) => new(SoundsPrefix + style.Name);

    public static GameObject CreateMusicPlayer()
    {
        var go = new GameObject("MusicPlayer");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Volume = 0.55f;
        source.SpatialBlend = 0f;
        source.Group = AudioGroup.Music;
        var player = go.AddComponent<MusicPlayer>();
        player.source = source;
        player.coreMusic = Track(Core);
        player.metaMusics = [.. MenuTrackKeys.Select(k => new AssetReferenceAudioClip(k))];
        player.locationMusic = [.. LocationTracks.Select(t => new LocationMusicData { locationId = t.LocationId, music = Track(t.Style) })];
        return go;
    }

    /// <summary>The eight effect clips of a location's independent listener, freshly rendered.</summary>
    public static EffectAudioClips CreateEffectClips()
    {
        AudioClip Render(string name) => Catalog.First(c => c.Name == name).Render();
        return new EffectAudioClips
        {
            comboCompleted = Render("combo_completed"),
            lastSecondsChallengeSeconds = PlaySounds.ChallengeLastSeconds(),
            timeChallengePopup = PlaySounds.ChallengePrompt(),
            timeChallengeFinish = PlaySounds.ChallengeFinish(),
            interactionSuggest = Render("interaction_suggest"),
            interactionStart = Render("interaction_start"),
            gemCollected = Render("gem_collected"),
            coinCollected = Render("coin_collected"),
        };
    }

    private static AudioClip Renamed(AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }

    /// <summary>A combo landed: a bright rising fanfare of three chords.</summary>
    public static AudioClip ComboCompleted()
    {
        var s = new Synth(0.9f, seed: 1301);
        int[][] chords = [[72, 76, 79], [74, 77, 81], [76, 79, 84]];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 0.11f;
            var length = c == chords.Length - 1 ? 0.7f : 0.14f;
            foreach (var n in chords[c])
            {
                var f = Synth.Note(n);
                s.Tone(start, length, _ => f, Synth.Decay(length * 0.7f, 0.3f), Synth.SoftSquare);
                s.Tone(start, length, _ => f * 2f, Synth.Decay(length * 0.4f, 0.08f), Synth.Sine);
            }
        }
        return s.Declick().Normalize(0.85f).ToClip("combo_completed");
    }

    /// <summary>Something can be used: a soft, inviting two-note blip.</summary>
    public static AudioClip InteractionSuggest()
    {
        var s = new Synth(0.35f, seed: 1304);
        s.Tone(0f, 0.12f, _ => Synth.Note(79), Synth.Decay(0.1f, 0.4f), Synth.Triangle);
        s.Tone(0.09f, 0.25f, _ => Synth.Note(86), Synth.Decay(0.2f, 0.4f), Synth.Triangle);
        return s.Declick().Normalize(0.7f).ToClip("interaction_suggest");
    }
}
