namespace GameLogic.Animation;

/// <summary>
/// A name picked from a list (an animator parameter, an animator state or a machine's transition):
/// <see cref="propertyIndex"/> is where it stood in the list offered, <see cref="propertyName"/> is the
/// name itself and the only part read at run time.
/// </summary>
[Serializable]
public sealed class PopupProperty
{
    public int propertyIndex;
    public string propertyName = string.Empty;

    public PopupProperty()
    {
    }

    public PopupProperty(string name, int index = 0)
    {
        propertyName = name ?? string.Empty;
        propertyIndex = index;
    }

    public override string ToString() => propertyName;
}
