using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>The paw that points the way in the lobby's tutorial. World positions of screen-space interfaces are screen pixels.</summary>
public sealed class UITutorialView : View
{
    /// <summary>The moving part: its pivot is the tip the paw points with.</summary>
    public RectTransform? pawContainer;

    /// <summary>Shows the paw at the target's pivot (a button's middle) plus <paramref name="offset"/>.</summary>
    public void ShowAt(RectTransform target, Vector2 offset)
    {
        var position = target.Transform.Position;
        ShowAt(new Vector2(position.X, position.Y), offset);
    }

    public void ShowAt(Vector2 position, Vector2 offset)
    {
        SetShown(true);
        MoveTo(position + offset);
    }

    /// <summary>Puts the paw's tip on the world point, in the plane of the interface.</summary>
    public void MoveTo(Vector2 position)
    {
        if (!pawContainer.IsAlive()) return;
        var paw = pawContainer!;
        // The rectangle places its transform from its anchored position, so the point goes there too.
        if (paw.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } parent)
        {
            var local = parent.WorldToLocal(position);
            var rect = parent.Rect;
            var anchor = rect.Min + Vector2.Scale(rect.Size, paw.AnchorMin);
            paw.AnchoredPosition = local - anchor;
        }
        paw.Transform.Position = new Vector3(position.X, position.Y, 0f);
        var localPosition = paw.Transform.LocalPosition;
        paw.Transform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, 0f);
    }

    /// <summary>Where the paw's tip is now.</summary>
    public Vector3 PawPosition => pawContainer.IsAlive() ? pawContainer!.Transform.Position : Transform.Position;
}
