using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>The menu music: plays its tracks in turn, looped, while the music setting is on.</summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioSource? source;
    public AudioClip?[] menuTracks = [];

    private int _track = -1;

    public int CurrentTrack => _track;

    protected override void Start() => PlayNextMenuTrack();

    /// <summary>Moves on to the next menu track and plays it while music is on; with music off the source stops.</summary>
    public void PlayNextMenuTrack()
    {
        if (menuTracks is null || menuTracks.Length == 0) return;
        _track = (_track + 1) % menuTracks.Length;
        if (source.IsAlive()) source!.Loop = true;
        AudioPlayback.PlayMusic(source, menuTracks[_track]);
    }
}
