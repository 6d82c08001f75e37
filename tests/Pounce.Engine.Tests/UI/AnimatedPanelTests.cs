/*
 * Drives a panel's opacity and position through an animator with three states and two triggers,
 * and checks that the values reach the UI draw list in the frame they are set. Fade builds the
 * clip for each state; the test then fires Show and Hide and steps long enough for each clip to
 * end.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class AnimatedPanelTests
{
    /// <summary>
    /// Both curves last 0.25 seconds. The position runs from slide to 0, or to -100 when slide is
    /// 0, so -100 slides the panel in and 0 slides it out. The empty path targets the animator's
    /// own object.
    /// </summary>
    private static AnimationClip Fade(string name, float from, float to, float slide)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", AnimationCurve.Linear(0f, from, 0.25f, to));
        clip.SetCurve("", typeof(RectTransform), "AnchoredPosition.y", AnimationCurve.Linear(0f, slide, 0.25f, slide == 0 ? -100 : 0));
        return clip;
    }

    [Fact]
    public void An_animator_shows_and_hides_a_panel_with_triggers_before_layout_runs()
    {
        var controller = new AnimatorController("Panel");
        controller.AddTrigger("Show");
        controller.AddTrigger("Hide");
        var hidden = controller.BaseLayer.AddState("Hidden", Fade("Hidden", 0f, 0f, -100));
        var shown = controller.BaseLayer.AddState("Shown", Fade("Shown", 0f, 1f, -100));
        var hiding = controller.BaseLayer.AddState("Hiding", Fade("Hiding", 1f, 0f, 0));
        hidden.AddTransition(shown).When("Show");
        shown.AddTransition(hiding).When("Hide");
        hiding.AddTransition(shown).When("Show");

        using var host = Host();
        var canvas = Canvas();
        var panel = Panel(canvas, "Popup", 100, 100, 300, 200);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        host.Step(3);
        Assert.Equal(0f, group.Alpha, 3);

        animator.SetTrigger("Show");
        host.Step(30);
        Assert.Equal(1f, group.Alpha, 2);
        Assert.Equal(0f, panel.RectTransform.AnchoredPosition.Y, 1);
        // The draw list of the same frame already shows the animated values.
        var item = Ui(host).DrawList.Items[0];
        Assert.Equal(1f, item.Color.A, 2);
        // X keeps the 100 the panel was made with because no curve touches it, while Y ends at the
        // clip's 0.
        Assert.Equal(new Rect(100, 0, 300, 200), item.Rect);

        animator.SetTrigger("Hide");
        host.Step(30);
        Assert.Equal(0f, group.Alpha, 2);
        Assert.Equal(-100f, panel.RectTransform.AnchoredPosition.Y, 1);
    }
}
