/*
 * Checks an immediate-mode overlay drawn over a canvas. A small behaviour declares thirty buttons
 * in a scroll view and records the index of each one that reports a press. The test steps the host
 * frame by frame with simulated clicks and wheel input, then reads the draw list and the
 * behaviour's fields.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class GuiTests
{
    private sealed class Console : GuiBehaviour
    {
        public Vector2 Scroll;
        public readonly List<int> Pressed = new();

        public override void OnGui()
        {
            // The returned offset is stored and passed back in on the next pass; without that the
            // scroll position would be lost.
            Scroll = Gui.BeginScrollView(new Rect(0, 0, 325, Screen.Height), Scroll);
            for (var i = 0; i < 30; i++)
                if (Gui.Button("Command " + i, 300, 50)) Pressed.Add(i);
            Gui.EndScrollView();
        }
    }

    [Fact]
    public void Overlay_buttons_click_scroll_and_draw_above_the_canvases()
    {
        using var host = Host();
        var canvas = Canvas();
        Panel(canvas, "Screen", 0, 0, 1280, 720);
        var console = new GameObject("Console").AddComponent<Console>();
        host.Step();
        var items = Ui(host).DrawList.Items;
        Assert.Equal(UiDrawKind.Quad, items[0].Kind);
        Assert.Contains("Command 0", Ui(host).DrawList.CollectTexts());

        // Command 1 sits 8 + 54 pixels from the top of the screen.
        Click(host, new Vector2(100, 720 - 8 - 54 - 25));
        Assert.Equal([1], console.Pressed);

        // The wheel scrolls within the content measured in the last pass: 30 × 54 + 12 - 720.
        host.Input.MouseWheel = -100;
        host.Step();
        Assert.Equal(30 * 54 + 12 - 720, console.Scroll.Y, 1);
        // With 912 scrolled off, y = 30 lies 690 + 912 = 1602 down the content, inside the last
        // button's 1574..1624.
        Click(host, new Vector2(100, 30));
        Assert.Equal([1, 29], console.Pressed);
    }
}
