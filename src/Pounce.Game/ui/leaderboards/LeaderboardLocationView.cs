using System.Globalization;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The leaderboard screen of one location: the location's name, a row of scope tabs and one page per scope. Every
/// opening fetches every page at once; switching tabs sends nothing. Its first button closes it.
/// </summary>
public class LeaderboardLocationView : LeaderboardViewBase
{
    public Label? titleText;
    public LeaderboardLocationScopeSelectorView? scopeSelector;
    public LeaderboardLocationScopeView?[] scopeViews = [];

    /// <summary>Translation key of the location's display name; set by <see cref="Open"/>.</summary>
    public string displayNameKey = string.Empty;

    private bool _released;

    public override Action[] GetButtonActions() => [Close];

    /// <summary>Fills and shows the screen for a board; the screen's object is expected to be active already.</summary>
    public void Open(string id, string displayName)
    {
        displayNameKey = displayName ?? string.Empty;
        _released = false;
        foreach (var page in scopeViews ?? [])
            if (page.IsAlive()) page!.Init(id);
        if (scopeSelector.IsAlive()) scopeSelector!.Init();
        Init(id);
    }

    /// <summary>Shows the screen and writes the title: the translated name in capitals.</summary>
    public override void Refresh()
    {
        SetShown(true);
        if (!titleText.IsAlive()) return;
        var name = Translator.IsInitialized ? Translator.Translate(displayNameKey) : displayNameKey;
        titleText!.Text = name.ToUpper(CultureInfo.InvariantCulture);
        if (Translator.IsInitialized) FontApplier.ApplyLocalizedFont(titleText);
    }

    /// <summary>Hides the screen; what becomes of it then is the registry's configuration.</summary>
    public void Close() => SetShown(false);

    /// <summary>Releases every page, in order.</summary>
    public override void Release()
    {
        _released = true;
        foreach (var page in scopeViews ?? [])
            if (page.IsAlive()) page!.Release();
    }

    // A screen the registry takes down (closed, or gone with its scene) gives back what its pages hold.
    protected override void OnDestroy()
    {
        if (!_released) Release();
    }
}

/// <summary>The component at the root of the leaderboard screen's template.</summary>
public sealed class LeaderboardLocationViewContainer : Behaviour
{
    public LeaderboardLocationView? view;
}

/// <summary>
/// The scope tabs: tab i is button i and shows the page of selectable i. Choosing a tab hides every page at once and
/// shows the chosen one on the next frame.
/// </summary>
public class LeaderboardLocationScopeSelectorView : SelectorView
{
    public SelectableButton?[] selectableButtons = [];

    private bool _wired;

    public override Action[] GetButtonActions() => [];

    /// <summary>Wires the tabs (once for the selector's life, however often the screen opens) and selects tab 0.</summary>
    public void Init()
    {
        if (!_wired)
        {
            _wired = true;
            var tabs = selectableButtons ?? [];
            for (var i = 0; i < tabs.Length; i++)
            {
                if (!tabs[i].IsAlive() || !tabs[i]!.button.IsAlive()) continue;
                var index = Array.IndexOf(tabs, tabs[i]);
                tabs[i]!.button!.OnClick.AddListener(() => SelectScope(index));
            }
        }
        SelectScope(0);
    }

    public void SelectScope(int index)
    {
        var tabs = selectableButtons ?? [];
        foreach (var tab in tabs)
            if (tab.IsAlive()) tab!.OnDeselect();
        if (index >= 0 && index < tabs.Length && tabs[index].IsAlive()) tabs[index]!.OnSelect();
        if (index < 0 || index >= (selectables?.Length ?? 0) || !selectables![index].IsAlive())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "LeaderboardLocationScopeSelectorView: tab {0} has no page to show.", index), this);
            return;
        }
        Select(selectables[index]!);
    }
}

/// <summary>A tab: the active picture while selected, the inactive one otherwise. It never hides itself.</summary>
public class SelectableButton : SelectableView
{
    public Button? button;
    public Image? buttonImage;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;

    public Button? Button => button;

    public override Action[] GetButtonActions() => [];

    public override void OnSelect()
    {
        if (buttonImage.IsAlive()) buttonImage!.Sprite = activeSprite;
    }

    public override void OnDeselect()
    {
        if (buttonImage.IsAlive()) buttonImage!.Sprite = inactiveSprite;
    }
}

/// <summary>What a tab shows: one scope page.</summary>
public class SelectableScope : SelectableView
{
    public LeaderboardLocationScopeView? scopeView;

    public override Action[] GetButtonActions() => [];

    public override void OnSelect()
    {
        if (scopeView.IsAlive()) scopeView!.SetShown(true);
    }

    public override void OnDeselect()
    {
        if (scopeView.IsAlive()) scopeView!.SetShown(false);
    }
}
