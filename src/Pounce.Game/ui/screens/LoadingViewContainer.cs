/*
 * Holds the LoadingView on which the static LoadingView.Show queues tasks.
 */
using Pounce.Engine;

namespace GameView.UI;

public sealed class LoadingViewContainer : Behaviour
{
    public LoadingView? view;
}
