using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The console's information strip: the build's version, the quality and resolution levels, the frame rate
/// (refreshed twice a second), the machine's memory and the backend profile id. Its roll-out button shows or
/// hides the console's panel of tabs and pages, which starts hidden.
/// </summary>
public sealed class InfoPanelView : UIView
{
    public GameObject? rolledOutPanel;
    public Label? versionText;
    public Label? qualityText;
    public Label? resolutionText;
    public Label? fpsText;
    public Label? ramText;
    public Label? cloudIdText;

    /// <summary>Rows whose changes refresh the strip.</summary>
    public List<FieldPropertyBase> infoFields = new();

    [NotContent] public bool isRolledOut;
    [NotContent] public int framesCount;

    private bool _enabled;
    private int _lastHalfSecond = -1;

    public override Action[] GetButtonActions() => [OnRolloutButton];

    protected override void Awake()
    {
        if (rolledOutPanel.IsAlive()) rolledOutPanel!.SetActive(false);
    }

    public void OnRolloutButton()
    {
        isRolledOut = !isRolledOut;
        if (rolledOutPanel.IsAlive()) rolledOutPanel!.SetActive(isRolledOut);
    }

    public void AddInfoField(FieldPropertyBase row)
    {
        if (!row.IsAlive() || infoFields.Contains(row)) return;
        infoFields.Add(row);
        if (_enabled) row.Set += OnInfoSet;
    }

    public void Enable()
    {
        if (_enabled) return;
        _enabled = true;
        foreach (var row in infoFields)
            if (row.IsAlive()) row.Set += OnInfoSet;
        GameSettings.SettingsChanged += UpdateInfo;
        UpdateInfo();
        if (ramText.IsAlive()) ramText!.Text = string.Format(CultureInfo.InvariantCulture, "RAM: {0}", SystemInfo.SystemMemorySize);
    }

    public void Disable()
    {
        if (!_enabled) return;
        _enabled = false;
        foreach (var row in infoFields)
            if (row.IsAlive()) row.Set -= OnInfoSet;
        if (EngineRuntime.Current is not null) GameSettings.SettingsChanged -= UpdateInfo;
    }

    private void OnInfoSet(FieldPropertyBase row)
    {
        if (IsActiveAndEnabled) this.WaitFrameAction(UpdateInfo);
    }

    public void UpdateInfo()
    {
        if (versionText.IsAlive())
            versionText!.Text = "Version: " + VersionProvider.VERSION + "  app " + Application.Version + "  " + DevelopmentConsoleViewContainer.EnvironmentOf(DevelopmentConsoleViewContainer.BuildEnvironmentName);
        var quality = GameSettings.Quality;
        if (qualityText.IsAlive()) qualityText!.Text = string.Format(CultureInfo.InvariantCulture, "Q: #{0} ({1})", (int)quality, quality);
        if (cloudIdText.IsAlive()) cloudIdText!.Text = BackendAccess.IsConfigured ? BackendAccess.GetProfileId() : string.Empty;
        if (IsActiveAndEnabled) this.WaitFrameAction(UpdateResolutionInfo);
        else UpdateResolutionInfo();
    }

    /// <summary>The resolution level and the size the scene is drawn at (the window's size times the render scale the level gives).</summary>
    public void UpdateResolutionInfo()
    {
        if (!resolutionText.IsAlive()) return;
        var (width, height) = QualitySettings.SceneSize(Screen.Width, Screen.Height);
        resolutionText!.Text = string.Format(CultureInfo.InvariantCulture, "R: #{0} ({1}x{2})", (int)GameSettings.ResolutionLevel, width, height);
    }

    protected override void Update()
    {
        framesCount++;
        // Counted in real time, so a paused game still shows its frame rate.
        var now = Time.RealtimeSinceStartup;
        var halfSecond = (int)(now / 0.5f);
        if (halfSecond == _lastHalfSecond) return;
        var first = _lastHalfSecond < 0;
        _lastHalfSecond = halfSecond;
        if (first)
        {
            framesCount = 0;
            return;
        }
        if (fpsText.IsAlive())
        {
            var mean = now > 0f ? Time.FrameCount / now : 0f;
            fpsText!.Text = string.Format(CultureInfo.InvariantCulture, "FPS: {0}\ntotal: {1,4:F1}", framesCount * 2, mean);
        }
        framesCount = 0;
    }
}
