/*
 * Holds the reference from a container to its download screen.
 */
using Pounce.Engine;

namespace GameView.UI;

public sealed class LoadingAddressablesViewContainer : Behaviour
{
    public LoadingAddressablesView? view;
}
