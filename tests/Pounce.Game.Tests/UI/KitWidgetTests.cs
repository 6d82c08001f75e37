/*
 * Checks small interface widgets one at a time: arrow selectors, label fitting, sprite states,
 * notch and size handling, toggle sliders and shader-driven images. Most tests use a bare TestHost
 * and build the objects they need, so no game content scene is involved. Selector and NewToggle
 * hold the setup that several tests share, including lists that record callbacks. Where a widget
 * reads its fields on enable, the object is kept inactive until they are assigned, and that order
 * matters. Some tests call a widget's method directly, others step the host and let its frame
 * updates do the work.
 */
using DataModule;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

/// <summary>
/// Closes the generic selector over string, which gives AddComponent a concrete type and lets the
/// tests use plain names as items.
/// </summary>
public sealed class StringSelector : LobbyArrowSelector<string>;

public sealed class KitWidgetTests
{
    /// <summary>
    /// Sets the items before Init and passes notify as false with no current item. Both callbacks
    /// write to one journal, so the order of leaving and reaching can be compared.
    /// </summary>
    private static (TestHost Host, StringSelector Selector, List<string> Journal) Selector(params string[] items)
    {
        var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var selector = host.Create("Selector").AddComponent<StringSelector>();
        selector.SetItems(items);
        var journal = new List<string>();
        selector.Init(null, s => journal.Add("selected " + s), s => journal.Add("left " + s), notify: false);
        return (host, selector, journal);
    }

    [Fact]
    public void ArrowsWrapAroundAndReportTheItemLeftThenTheItemReached()
    {
        var (host, selector, journal) = Selector("tabby", "siamese", "tuxedo");
        using var _ = host;
        // Starts on the last of three items, index 2, so Next has to wrap to 0; Previous from
        // there wraps back to 2.
        selector.SetCurrent("tuxedo");
        journal.Clear();
        selector.Next();
        // The item left is reported before the one reached, which lets a listener tidy up the old
        // choice first.
        Assert.Equal(["left tuxedo", "selected tabby"], journal);
        journal.Clear();
        selector.Previous();
        Assert.Equal(["left tabby", "selected tuxedo"], journal);
        Assert.Equal(2, selector.currentIndex);
    }

    [Fact]
    public void InitWithTheCurrentItemCallsNothingButTakesTheNewCallbacks()
    {
        var (host, selector, journal) = Selector("tabby", "siamese", "tuxedo");
        using var _ = host;
        selector.SetCurrent("siamese");
        journal.Clear();
        var fresh = new List<string>();
        // The item is already current, so even with notify set there is no call. The new callbacks
        // still replace the old ones, as the next arrow shows by writing to fresh and not to the
        // journal.
        selector.Init("siamese", s => fresh.Add("selected " + s), null, notify: true);
        Assert.Empty(journal);
        Assert.Empty(fresh);
        selector.Next();
        Assert.Equal(["selected tuxedo"], fresh);
        Assert.Empty(journal);

        // An item that is not in the list gives index -1 and a notification carrying null, which
        // the lambda writes as "none".
        selector.Init("calico", s => fresh.Add("selected " + (s ?? "none")), null, notify: true);
        Assert.Equal(-1, selector.currentIndex);
        Assert.Equal("selected none", fresh[^1]);
    }

    [Fact]
    public void SetIndexLogsOneLineAndArrowsOnAnEmptyListDoNothing()
    {
        var (host, selector, journal) = Selector("tabby", "siamese");
        using var _ = host;
        selector.SetIndex(1);
        Assert.Single(host.Messages(), m => m.Contains("Set Cat to: 1", StringComparison.Ordinal));
        // With no items there is no index to wrap to, so both arrows must return without a
        // callback or an error.
        selector.SetItems([]);
        journal.Clear();
        selector.Next();
        selector.Previous();
        Assert.Empty(journal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void FitLabelSizeTakesOneFramePerValueThenCapsTheGroup()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var canvas = host.Create("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var selectorObject = host.Create("Quality", typeof(RectTransform));
        selectorObject.Transform.SetParent(canvas.Transform, false);
        // The selector is inactive while its label and value are set, because enabling it starts
        // the fitting.
        selectorObject.SetActive(false);
        var selector = selectorObject.AddComponent<QualityArrowSelector>();
        var labelObject = host.Create("Label", typeof(RectTransform));
        labelObject.Transform.SetParent(selectorObject.Transform, false);
        labelObject.GetRectTransform().SizeDelta = new Vector2(160, 40);
        var label = labelObject.AddComponent<Label>();
        label.ResizeTextForBestFit = true;
        label.FontSize = 40;
        label.ResizeTextMaxSize = 40;
        selector.lable = label;
        selector.SetCurrentSilently(QualityLevel.High);
        selectorObject.SetActive(true);

        var frames = 0;
        var seen = new HashSet<string>();
        // The limit of 50 frames turns a fit that does not end into a failed assertion instead of
        // a hang.
        while (selector.IsFitting && frames < 50)
        {
            // Records the text before each step; a value that showed through while being measured
            // would become a second entry in the set.
            seen.Add(label.Text);
            host.Step();
            frames++;
        }
        // The fit measures one quality level per frame, so the widget's own count and the loop's
        // count both equal the number of enum values.
        Assert.Equal(Enum.GetValues<QualityLevel>().Length, selector.FitFramesTaken);
        Assert.Equal(Enum.GetValues<QualityLevel>().Length, frames);
        // The values are measured out of sight: the label shows the current one throughout.
        Assert.Equal("HIGH", Assert.Single(seen));
        Assert.Equal("HIGH", label.Text);
        Assert.InRange(label.ResizeTextMaxSize, 1, 41);
    }

    [Fact]
    public void SpriteStateShowsTheFirstSpriteForOff()
    {
        using var host = new TestHost();
        var go = host.Create("State", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var view = go.AddComponent<SpriteStateView>();
        var off = UiKitArt.Dot(4, "off");
        var on = UiKitArt.Dot(4, "on");
        view.targetImage = image;
        // The array order is the contract: index 0 is shown for false and index 1 for true.
        view.sprites = [off, on];
        view.SetState(true);
        Assert.Same(on, image.Sprite);
        view.SetState(false);
        Assert.Same(off, image.Sprite);
    }

    /// <summary>
    /// On a screen 2000 wide both rows leave an inset of 100, which is 0.05 of the width. The panel
    /// gives up four fifths of that, 0.04, so the right side ends at 0.96 or the left begins at
    /// 0.04. The opposite side and the full height stay untouched.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.LandscapeRight, 0f, 1900f, 0f, 0.96f)]
    [InlineData(ScreenOrientation.LandscapeLeft, 100f, 1900f, 0.04f, 1f)]
    public void NotchHandlerGivesUpMostOfTheInsetOnTheNotchSide(ScreenOrientation orientation, float x, float width, float minX, float maxX)
    {
        using var host = new TestHost();
        var panel = host.Create("Panel", typeof(RectTransform)).GetRectTransform();
        var handler = host.Create("Notch").AddComponent<NotchHandler>();
        handler.panel = panel;
        handler.safeArea = new Rect(x, 0, width, 1000);
        handler.screenOrientation = orientation;
        handler.Handle(2000f);
        Assert.Equal(minX, panel.AnchorMin.X, 4);
        Assert.Equal(0f, panel.AnchorMin.Y);
        Assert.Equal(maxX, panel.AnchorMax.X, 4);
        Assert.Equal(1f, panel.AnchorMax.Y);
    }

    [Fact]
    public void OnTheDesktopTheNotchPanelFillsTheWindow()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var panel = host.Create("Panel", typeof(RectTransform)).GetRectTransform();
        // Starts away from the expected value, so the test fails if the handler does nothing.
        panel.AnchorMin = new Vector2(0.2f, 0.2f);
        var handler = host.Create("Notch").AddComponent<NotchHandler>();
        handler.panel = panel;
        host.Step(2);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    [Fact]
    public void MaxUISizeCapsOnlyTheWiderRectangle()
    {
        using var host = new TestHost();
        var go = host.Create("Panel", typeof(RectTransform));
        var rect = go.GetRectTransform();
        var cap = go.AddComponent<MaxUISize>();
        cap.maximizeWidth = true;
        cap.maxWidth = 600;
        rect.SizeDelta = new Vector2(900, 300);
        // Calls the resize callback directly, so the result does not depend on when the engine
        // would raise it.
        cap.OnRectTransformDimensionsChange();
        Assert.Equal(new Vector2(600, 300), rect.SizeDelta);
        // A width of 500 is under the cap of 600 and must stay: the setting is a maximum, not a
        // fixed width. The height of 300 is left alone in both cases.
        rect.SizeDelta = new Vector2(500, 300);
        cap.OnRectTransformDimensionsChange();
        Assert.Equal(new Vector2(500, 300), rect.SizeDelta);
    }

    [Fact]
    public void ARelativeFitterAppliesOnEnableOnly()
    {
        using var host = new TestHost();
        var container = host.Create("Container", typeof(RectTransform)).GetRectTransform();
        container.SizeDelta = new Vector2(800, 100);
        var go = host.Create("Fitted", typeof(RectTransform));
        go.SetActive(false);
        var element = go.AddComponent<LayoutElement>();
        var fitter = go.AddComponent<LayoutElementWidthRelativeFitter>();
        fitter.layoutElement = element;
        fitter.containerTransform = container;
        fitter.relativeSizeMultiplier = 0.25f;
        go.SetActive(true);
        // 800 times 0.25 gives 200, computed when the object was enabled.
        Assert.Equal(200f, element.PreferredWidth);
        // Half the container would now give 100, but the fitter does not follow later changes and
        // keeps 200 until it is enabled again.
        container.SizeDelta = new Vector2(400, 100);
        host.Step();
        Assert.Equal(200f, element.PreferredWidth);
    }

    /// <summary>
    /// Returns a toggle that is wired and enabled but not yet initialised. The calls list starts
    /// empty and is connected by the tests, which pass its Add method to Init.
    /// </summary>
    private static (TestHost Host, ToggleSlider Toggle, List<bool> Calls) NewToggle()
    {
        var host = new TestHost();
        var go = host.Create("Toggle", typeof(RectTransform));
        var slider = go.AddComponent<Slider>();
        var on = host.Create("On", typeof(RectTransform)).AddComponent<Label>();
        var off = host.Create("Off", typeof(RectTransform)).AddComponent<Label>();
        var status = host.Create("Status", typeof(RectTransform)).AddComponent<Image>();
        // Deactivated before the toggle is added, so its slider, labels and sprites are in place
        // when it is enabled.
        go.SetActive(false);
        var toggle = go.AddComponent<ToggleSlider>();
        toggle.slider = slider;
        toggle.txtOn = on;
        toggle.txtOf = off;
        toggle.imgStatus = status;
        toggle.sprtOn = UiKitArt.Dot(4, "on");
        toggle.sprtOff = UiKitArt.Dot(4, "off");
        go.SetActive(true);
        var calls = new List<bool>();
        return (host, toggle, calls);
    }

    [Fact]
    public void ToggleSliderInitShowsTheStateWithoutCallingBack()
    {
        var (host, toggle, calls) = NewToggle();
        using var _ = host;
        toggle.Init(true, calls.Add);
        // Init moves the slider to 1, and that change must not be taken for a player's switch and
        // reported.
        Assert.Empty(calls);
        Assert.True(toggle.txtOn!.GameObject.ActiveSelf);
        Assert.False(toggle.txtOf!.GameObject.ActiveSelf);
        Assert.Same(toggle.sprtOn, toggle.imgStatus!.Sprite);
        Assert.Equal(1f, toggle.slider!.Value);
    }

    /// <summary>
    /// A full slider means on. The middle value 0.5 still counts as off.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void DraggingTheSliderSwitchesAndCallsBack(float value, bool expected)
    {
        var (host, toggle, calls) = NewToggle();
        using var _ = host;
        // Starts from the opposite state, so the drag is a real change and must give exactly one
        // callback.
        toggle.Init(!expected, calls.Add);
        toggle.slider!.Value = value;
        Assert.Equal([expected], calls);
        Assert.Equal(expected, toggle.IsOn);
    }

    [Fact]
    public void ToggleOnASwitchThatIsOnTurnsItOff()
    {
        var (host, toggle, calls) = NewToggle();
        using var _ = host;
        toggle.Init(true, calls.Add);
        // Goes through the same path as a drag as far as the outcome shows: one callback with
        // false, and the on label hidden.
        toggle.Toggle();
        Assert.Equal([false], calls);
        Assert.False(toggle.txtOn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMaterialWithoutThePanningPropertyWarnsOnceAndIsLeftAlone()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var go = host.Create("Panned", typeof(RectTransform));
        var material = new Material(Shader.Unlit);
        go.AddComponent<Image>().Material = material;
        go.AddComponent<UIShaderPropertyController>();
        // Five frames and one warning: the check must not repeat its message in every update.
        host.Step(5);
        Assert.Single(host.Warnings(), w => w.Contains("Material has no _Panning property!", StringComparison.Ordinal));
        // The controller must not create the missing property by writing to it.
        Assert.False(material.HasProperty("_Panning"));
    }

    [Fact]
    public void PanningRunsOnTheSharedMaterialInRealTimeAndIsRestoredOnDestroy()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var go = host.Create("Panned", typeof(RectTransform));
        var material = new Material(Shader.Unlit);
        material.SetFloat("_Panning", 0.5f);
        go.AddComponent<Image>().Material = material;
        go.AddComponent<UIShaderPropertyController>();
        // Stops scaled time, so the value can move only if the panning uses real time.
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.InRange(material.GetFloat("_Panning"), 0.001f, 2f);
        // The change is read from the very material the test assigned, which shows that the
        // controller writes to the shared one. For that reason it has to put 0.5 back when it is
        // destroyed.
        Assert.NotEqual(0.5f, material.GetFloat("_Panning"));
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0.5f, material.GetFloat("_Panning"));
    }

    [Fact]
    public void ARadialMaskEnabledTwiceAnimatesTwiceButCopiesItsMaterialOnce()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var shared = new Material(Shader.Unlit);
        var go = host.Create("Mask", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.Material = shared;
        // A second image with the same material would show it if the mask animated the shared
        // instance instead of a copy.
        var other = host.Create("Other", typeof(RectTransform)).AddComponent<Image>();
        other.Material = shared;
        var mask = go.AddComponent<RadialMaskShaderController>();
        // Long enough for the first run to reach its end value of 1.
        host.Step(60);
        Assert.Equal(1f, mask.thisMaterial!.GetFloat(RadialMaskShaderController.ShaderProperty), 3);
        go.SetActive(false);
        // Enabling again restarts the animation, so two steps later the value is back in the lower
        // half.
        go.SetActive(true);
        host.Step(2);
        Assert.InRange(mask.thisMaterial.GetFloat(RadialMaskShaderController.ShaderProperty), 0f, 0.5f);
        // The copy from the first enable is used again; making one on every enable would pile up
        // materials.
        Assert.Equal(1, mask.MaterialCopies);
        Assert.NotSame(shared, image.Material);
        Assert.Same(shared, other.Material);
        // The property exists on the copy alone, so the shared material was not written to.
        Assert.False(shared.HasProperty(RadialMaskShaderController.ShaderPropertyName));
    }

    [Fact]
    public void AnEnabledSelectorFollowsALanguageSwitchAtOnceAndADisabledOneOnlyOnItsNextEnable()
    {
        using var host = new TestHost();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var table = System.IO.File.ReadAllText(System.IO.Path.Combine(host.Content.Root, "Localization.csv"));
        // The translator is static, so the test sets the table and English itself and does not
        // rely on the language another test left.
        global::Localization.Translator.Init(table, SystemLanguage.English);
        var go = host.Create("Quality", typeof(RectTransform));
        go.SetActive(false);
        var selector = go.AddComponent<QualityArrowSelector>();
        selector.lable = host.Create("Label", typeof(RectTransform)).AddComponent<Label>();
        go.SetActive(true);
        selector.SetCurrentSilently(QualityLevel.Medium);
        Assert.Equal("MEDIUM", selector.lable.Text);

        global::Localization.Translator.SetLanguage(SystemLanguage.German);
        // No step lies between the switch and this check, so an enabled selector updates within
        // the SetLanguage call.
        Assert.Equal("MITTEL", selector.lable.Text);

        go.SetActive(false);
        global::Localization.Translator.SetLanguage(SystemLanguage.French);
        // While disabled the selector does not react to French and keeps its German text.
        Assert.Equal("MITTEL", selector.lable.Text);
        go.SetActive(true);
        // Enabling starts a new label fit that takes several frames, so the test waits for it
        // before reading the French text.
        host.StepUntil(() => !selector.IsFitting, "the label fit", 30);
        Assert.Equal("MOYENNE", selector.lable.Text);
    }
}
