using System.Globalization;
using DependencyInjection;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>One choice of a dialog: the label on its button and what choosing it does.</summary>
public sealed class DialogOption(string label, Action? action)
{
    public string Label { get; } = label ?? string.Empty;

    public Action? Action { get; } = action;

    public static DialogOption No(Action? action) => new(TranslateOrKey("No"), action);

    public static DialogOption Yes(Action? action) => new(TranslateOrKey("Yes"), action);

    // Before the table is loaded the key is the English text.
    private static string TranslateOrKey(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}

/// <summary>
/// A message with two options. Its three buttons are the first option, a close button (which chooses
/// the first option) and the second option. A choice hides the dialog before its action runs, so an
/// action may open the dialog again.
/// </summary>
public class DialogView : UIView
{
    public Label? dialogLable;
    public Label? option1Lable;
    public Label? option2Lable;

    [NotContent] public DialogOption? option1;
    [NotContent] public DialogOption? option2;

    public void Show(string message, DialogOption first, DialogOption second)
    {
        if (dialogLable.IsAlive())
        {
            dialogLable!.Text = message ?? string.Empty;
            FontApplier.ApplyLocalizedFont(dialogLable);
        }
        option1 = first;
        option2 = second;
        SetOptionLabel(option1Lable, first);
        SetOptionLabel(option2Lable, second);
        SetShown(true);
    }

    public void Show(string message, Action? noAction, Action? yesAction) => Show(message, DialogOption.No(noAction), DialogOption.Yes(yesAction));

    public void Show(string message, Action? yesAction) => Show(message, DialogOption.No(null), DialogOption.Yes(yesAction));

    /// <summary>The message shown by the last <see cref="Show(string, DialogOption, DialogOption)"/>.</summary>
    public string Message => dialogLable.IsAlive() ? dialogLable!.Text : string.Empty;

    public override Action[] GetButtonActions() => [SelectOption1, SelectOption1, SelectOption2];

    public void SelectOption1() => Choose(option1);

    public void SelectOption2() => Choose(option2);

    private void Choose(DialogOption? option)
    {
        SetShown(false);
        option?.Action?.Invoke();
    }

    private static void SetOptionLabel(Label? label, DialogOption? option)
    {
        if (!label.IsAlive()) return;
        label!.Text = (option?.Label ?? string.Empty).ToUpper(CultureInfo.CurrentCulture);
        FontApplier.ApplyLocalizedFont(label);
    }
}

/// <summary>The shared yes/no question.</summary>
public class YesNoPopupView : DialogView
{
    public static new void Show(string message, DialogOption first, DialogOption second)
    {
        var container = Dependencies.Load<YesNoPopupViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) ((DialogView)container.view!).Show(message, first, second);
        else Log.Error("YesNoPopupView: there is no yes/no dialog to show \"" + message + "\".");
    }

    public static new void Show(string message, Action? yesAction) => Show(message, DialogOption.No(null), DialogOption.Yes(yesAction));
}

public class YesNoPopupViewContainer : Behaviour
{
    public YesNoPopupView? view;
}

public sealed class DialogViewContainer : Behaviour
{
    public DialogView? view;
}
