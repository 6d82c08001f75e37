/*
 * Builds small UI scenes for tests and drives them with mouse input through a TestHost. Button
 * builds on Panel, and Panel and Label build on Box, so a widget is a new GameObject under its
 * parent with its components on that same object. Positions are offsets from the parent's
 * bottom-left corner, so a test finds the screen point to click by adding them up. Click and Drag
 * change the input and then step the host, so the widgets have reacted by the time they return.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.UI;

/// <summary>Small builders for UI test fixtures: canvases, rectangles and widgets placed in screen pixels.</summary>
internal static class UiKit
{
    /// <summary>
    /// The size bounds the screen points a test can use. The caller owns the host and disposes it.
    /// </summary>
    public static TestHost Host(int width = 1280, int height = 720)
    {
        var host = new TestHost();
        host.Host.RenderBackend.Width = width;
        host.Host.RenderBackend.Height = height;
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle anchored at the parent's bottom-left corner: x, y, width, height in parent units.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.GetRectTransform().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    public static Image Panel(Component parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var image = Box(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        // Null means white.
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(Component parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        var image = Panel(parent, name, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Label(Component parent, string name, float x, float y, float w, float h, string text, int size = 20)
    {
        var label = Box(parent, name, x, y, w, h).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    /// <summary>Hover, press and release the left mouse button at a screen point, one frame each.</summary>
    public static void Click(TestHost host, Vector2 at)
    {
        host.Input.MousePosition = at;
        host.Step();
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> frames, release.</summary>
    public static void Drag(TestHost host, Vector2 from, Vector2 to, int steps = 6)
    {
        host.Input.MousePosition = from;
        host.Step();
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // Starting at 1 makes the last move land exactly on the target: with 3 steps the
            // fractions are 1/3, 2/3 and 1. The cast avoids integer division, which would give 0
            // until the last step. With zero steps the button is released where it was pressed.
            host.Input.MousePosition = Vector2.Lerp(from, to, (float)i / steps);
            host.Step();
        }
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
    }

    public static UiModule Ui(TestHost host) => host.Runtime.RequireModule<UiModule>();

    /// <summary>
    /// The tolerance is inclusive, and NaN fails because its comparison is false.
    /// </summary>
    public static void AssertNear(float expected, float actual, float tolerance = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Z is ignored, so a position can be checked against a screen point.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        AssertNear(expected.X, actual.X, tolerance);
        AssertNear(expected.Y, actual.Y, tolerance);
    }
}
