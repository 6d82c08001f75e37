using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// Two short messages one after the other (OK or four seconds of game time each) while a cut-scene camera
/// shows the location, with every touch control out of sight. It completes when both pages are done and
/// the camera is back, whichever comes last.
/// </summary>
public sealed class TutorialSequence : ITutorialStep
{
    public const string FirstPageTextKey = "Get points by destroying items";
    public const string SecondPageTextKey = "Destroy group of objects to perform a combo";
    public const float PageSeconds = 4f;

    public static readonly Vector2 FirstPagePosition = new(0f, 100f);
    public static readonly Vector2 SecondPagePosition = new(-225f, 75f);

    private readonly List<Action> _pages = [];
    private readonly TutorialMessage _message = new();
    private TutorialInputGate? _inputGate;
    private CutSceneTutorialStep? _cutScene;
    private float _pageElapsed;
    private int _pageIndex = -1;
    private bool _cutSceneDone;
    private bool _pagesDone;

    public event Action? Completed;

    public int PageIndex => _pageIndex;
    public bool PagesDone => _pagesDone;
    public bool CutSceneDone => _cutSceneDone;
    public CutSceneTutorialStep? CutScene => _cutScene;
    public TutorialMessage Message => _message;

    public void Begin()
    {
        _inputGate = new TutorialInputGate(false, false, false, false, true);
        _inputGate.Begin();
        _cutScene = new CutSceneTutorialStep();
        _cutScene.Completed += OnCutSceneCompleted;
        _cutScene.Begin();
        _pages.Add(ShowFirstPage);
        _pages.Add(ShowSecondPage);
        NextPage();
    }

    public void Tick()
    {
        _cutScene?.Tick();
        if (_pagesDone) return;
        _pageElapsed += Time.DeltaTime;
        if (_pageElapsed >= PageSeconds) NextPage();
    }

    /// <summary>The next page, or, after the last, the end of the pages (the popup hides).</summary>
    public void NextPage()
    {
        if (_pagesDone) return;
        if (_pageIndex < _pages.Count - 1)
        {
            _pageIndex++;
            _pages[_pageIndex]();
            _pageElapsed = 0f;
            return;
        }
        _pagesDone = true;
        _message.Hide();
        if (_cutSceneDone) Completed?.Invoke();
    }

    private void ShowFirstPage() => ShowPage(FirstPageTextKey, FirstPagePosition);

    private void ShowSecondPage() => ShowPage(SecondPageTextKey, SecondPagePosition);

    // OK turns the page; closing only hides it, and the page's time still turns it.
    private void ShowPage(string key, Vector2 position)
        => _message.Show(TutorialMessage.Text(key), null, DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin, position, NextPage, null);

    private void OnCutSceneCompleted()
    {
        if (_cutScene is not null) _cutScene.Completed -= OnCutSceneCompleted;
        _cutSceneDone = true;
        if (_pagesDone) Completed?.Invoke();
    }

    public void End()
    {
        _message.Hide();
        if (_cutScene is not null)
        {
            _cutScene.Completed -= OnCutSceneCompleted;
            _cutScene.End();
        }
        _inputGate?.End();
    }
}
