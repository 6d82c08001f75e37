using DependencyInjection;
using Pounce.Engine;

namespace GameView.UI;

public enum DialogColorSchemeId
{
    None = 0,
    Light = 1,
    Dark = 2,
    Custom00 = 3,
}

public enum DialogStyleSchemeId
{
    None = 0,
    Thin = 1,
    Thick = 2,
}

/// <summary>The colours of one dialog scheme.</summary>
public sealed class DialogColorSchemeConfig
{
    public Color backgroundColor = Color.White;
    public Color fontColor = Color.Black;
}

/// <summary>Inner padding of a dialog's background, in this order.</summary>
public readonly record struct DialogPadding(float left, float top, float right, float bottom);

/// <summary>The images and padding of one dialog style.</summary>
public sealed class DialogStyleSchemeConfig
{
    public Sprite? borderImage;
    public Sprite? backgroundImage;
    public Sprite? buttonImage;
    public DialogPadding padding;
}

/// <summary>The colour schemes; the scheme of id n is element n - 1.</summary>
public sealed class DialogColorSchemeAsset : ConfigAsset
{
    public DialogColorSchemeConfig[] dialogConfig = [];

    /// <summary>The config of <paramref name="id"/>, or null (and a log line) when the asset has none for it.</summary>
    public static DialogColorSchemeConfig? Find(DialogColorSchemeId id) => DialogSchemes.Pick(Dependencies.Get<DialogColorSchemeAsset>()?.dialogConfig, (int)id, "colour", id.ToString());
}

/// <summary>The style schemes; the scheme of id n is element n - 1.</summary>
public sealed class DialogStyleSchemeAsset : ConfigAsset
{
    public DialogStyleSchemeConfig[] dialogConfig = [];

    public static DialogStyleSchemeConfig? Find(DialogStyleSchemeId id) => DialogSchemes.Pick(Dependencies.Get<DialogStyleSchemeAsset>()?.dialogConfig, (int)id, "style", id.ToString());
}

internal static class DialogSchemes
{
    internal static T? Pick<T>(T[]? configs, int id, string kind, string name) where T : class
    {
        if (configs is null)
        {
            Log.Error($"Dialog {kind} scheme {name}: there is no {kind} scheme asset; the dialog keeps its current look.");
            return null;
        }
        var index = id - 1;
        if (index < 0 || index >= configs.Length || configs[index] is null)
        {
            Log.Error($"Dialog {kind} scheme {name} has no config; the dialog keeps its current look.");
            return null;
        }
        return configs[index];
    }
}
