using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// Keys for trying the location's screens by hand: M shows the next hint in the message banner, N runs
/// the start countdown over the paused game, T finishes a running time challenge at once (in a room, through
/// the master, for every player).
/// </summary>
public sealed class PlayScreensTestKeys : Behaviour
{
    /// <summary>The hints the banner cycles through (keys of the translation table).</summary>
    public static readonly string[] Hints =
    [
        "Knock things off the tables to score!",
        "Glass and china break for more points.",
        "Climb the bookshelf and the fridge to reach the high shelves.",
    ];

    public KeyCode messageKey = KeyCode.M;
    public KeyCode countdownKey = KeyCode.N;
    public KeyCode finishChallengeKey = KeyCode.T;

    private int _next;

    protected override void Update()
    {
        if (Input.GetKeyDown(messageKey)) ShowNextHint();
        if (Input.GetKeyDown(countdownKey)) RunCountdown();
        if (Input.GetKeyDown(finishChallengeKey) && Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.FinishTimeChallenge();
    }

    public void ShowNextHint()
    {
        var banner = Dependencies.Load<MessageViewContainer>();
        if (!banner.IsAlive() || !banner!.view.IsAlive()) return;
        banner.view!.ShowMessage(Translator.Translate(Hints[_next]));
        _next = (_next + 1) % Hints.Length;
    }

    public static void RunCountdown()
    {
        var countdown = Dependencies.Load<CountdownViewContainer>();
        if (!countdown.IsAlive() || !countdown!.view.IsAlive() || countdown.view!.IsShown) return;
        TimePause.SetPaused(true);
        countdown.view.Run(3, static () => TimePause.SetPaused(false));
    }
}
