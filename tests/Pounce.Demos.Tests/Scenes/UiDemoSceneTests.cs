/*
 * Loads the widget scene headless, checks which texts are drawn, then sends a click, an edit and a
 * drag through the event system and reads their effect from a label and the list content.
 */
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class UiDemoSceneTests
{
    [Fact]
    public void TheWidgetScreenLoadsAndItsWidgetsReactHeadless()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(UiDemoScene.Key);
        host.Step(2);
        Assert.Empty(host.Errors);
        var ui = host.Runtime.RequireModule<UiModule>();
        var texts = ui.DrawList.CollectTexts();
        Assert.Contains("现在开始游戏", texts);
        // The asterisks must be drawn while the plain word appears nowhere in the draw list.
        Assert.Contains("****", texts);
        Assert.DoesNotContain("meow", texts);

        var events = EventSystem.Current!;
        var clicks = GameObject.Find("Clicks")!.GetComponent<Label>()!;
        events.SimulateClick(GameObject.Find("Button")!);
        Assert.Equal("Clicked <b>1</b> time", clicks.Text);
        events.SimulateEndEdit(GameObject.Find("Name Field")!.GetComponent<InputField>()!, "Tom");
        Assert.Equal("Hello, <color=#F99E33>Tom</color>!", clicks.Text);

        // Dragging the list moves its content.
        var content = GameObject.Find("Content")!.GetComponent<RectTransform>()!;
        var row = GameObject.Find("Row 3")!;
        // The pointer travels 150 in Y and the content must follow by more than 100.
        events.SimulateDrag(row, new Vector2(590, 300), new Vector2(590, 450));
        Assert.True(content.AnchoredPosition.Y > 100);
        // Unchanged since the edit, so a drag begun on a row does not rewrite the label.
        Assert.Equal("Hello, <color=#F99E33>Tom</color>!", clicks.Text);
    }
}
