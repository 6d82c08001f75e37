/*
 * Holds the indicator as a plain View, enough for LoadingLightView.Show to toggle.
 */
using Pounce.Engine;

namespace GameView.UI;

public sealed class LoadingLightViewContainer : Behaviour
{
    public View? view;
}
