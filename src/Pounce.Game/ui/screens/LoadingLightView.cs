/*
 * Turns the busy indicator's circles on each Update and lets callers toggle it through a static
 * Show, which reaches the view by way of its container.
 */
using DependencyInjection;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The small busy indicator: two circles turning in opposite directions, in real time.</summary>
public sealed class LoadingLightView : View
{
    public RectTransform? outerCircle;
    public RectTransform? innerCircle;

    /// <summary>Degrees per second.</summary>
    public float tempo = 100f;

    public static void Show(bool shown)
    {
        // Hiding goes through Load as well; without a live container and view the call does
        // nothing.
        var container = Dependencies.Load<LoadingLightViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(shown);
    }

    protected override void Update()
    {
        // Unscaled time keeps the circles turning while the game is paused; 100 degrees per second
        // over 0.02 seconds gives 2 degrees.
        var step = tempo * Time.UnscaledDeltaTime;
        if (outerCircle.IsAlive()) Turn(outerCircle!.Transform, step);
        if (innerCircle.IsAlive()) Turn(innerCircle!.Transform, -step);
    }

    private static void Turn(Transform t, float degrees)
    {
        t.LocalRotation = t.LocalRotation * Quaternion.Euler(0f, 0f, degrees);
    }
}
