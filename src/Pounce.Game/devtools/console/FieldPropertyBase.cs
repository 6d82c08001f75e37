using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>A value a console row refuses to write (not a number, out of its range); the row's apply changes nothing.</summary>
public sealed class InvalidFieldValueException(string message) : Exception(message);

/// <summary>
/// One labelled row of the console: a widget tied to one value or action of the game. It reads the live value
/// (<see cref="PropertyValue"/>), shows it, and writes the widget's value (<see cref="FieldValue"/>) into the game
/// only when <see cref="OnApply"/> runs. Editing a row only raises <see cref="Set"/>.
/// </summary>
public abstract class FieldPropertyBase : Behaviour
{
    public Label? labelText;

    /// <summary>Raised by <see cref="OnSet"/>: the row was edited or has applied its value.</summary>
    public event Action<FieldPropertyBase>? Set;

    /// <summary>The row's label (the object's own name is set from it, see <see cref="FetchNames"/>).</summary>
    public new abstract string Name { get; }

    /// <summary>The value in the widget; an unreadable one raises <see cref="InvalidFieldValueException"/>.</summary>
    public abstract float FieldValue { get; }

    /// <summary>The live value in the game (-1 for rows that stand for an action).</summary>
    public abstract float PropertyValue { get; }

    /// <summary>Writes the widget's value into the game (or performs the row's action).</summary>
    public abstract void OnApply();

    /// <summary>Shows the live value in the widget again.</summary>
    public abstract void OnReset();

    /// <summary>Names the row's object after <see cref="Name"/> and shows the name in the label.</summary>
    public void FetchNames()
    {
        GameObject.Name = Name + " field";
        if (labelText.IsAlive()) labelText!.Text = Name;
    }

    public void OnSet() => Set?.Invoke(this);

    /// <summary>
    /// <see cref="OnApply"/>, with a refused value reported instead of thrown: the log names the row and why,
    /// nothing is written, and the answer is false, so a page applying many rows goes on with the next one.
    /// </summary>
    public bool TryApply()
    {
        try
        {
            OnApply();
            return true;
        }
        catch (InvalidFieldValueException e)
        {
            Log.Warning($"Console row \"{Name}\": {e.Message} Nothing was changed.", this);
            return false;
        }
    }

    /// <summary>
    /// Reads a number as the console writes it (the invariant format, a decimal point), falling back to the
    /// machine's own format; anything else, and infinities or NaN, is refused.
    /// </summary>
    public static double ParseNumber(string? text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        if (!double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && !double.TryParse(trimmed, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
            throw new InvalidFieldValueException($"\"{trimmed}\" is not a number.");
        if (!double.IsFinite(value)) throw new InvalidFieldValueException($"\"{trimmed}\" is not a finite number.");
        return value;
    }

    /// <summary>How the console prints a number: the invariant format, without exponent for whole numbers.</summary>
    public static string FormatNumber(double value)
        => value == Math.Truncate(value) && Math.Abs(value) < 1e15
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A row that is a button: pressing it performs the row's action.</summary>
public abstract class ButtonFieldPropertyBase : FieldPropertyBase
{
    public Button? button;

    public override float FieldValue => -1f;

    public override float PropertyValue => -1f;

    // An action has no value to show again.
    public override void OnReset() { }

    protected override void Awake()
    {
        if (button.IsAlive()) button!.OnClick.AddListener(OnClick);
    }

    public void OnClick() => OnApply();
}

/// <summary>A row with a dropdown of <see cref="DropdownValues"/>; choosing an option applies it at once.</summary>
public abstract class DropdownFieldPropertyBase : FieldPropertyBase
{
    public Dropdown? dropdownField;

    public abstract List<string> DropdownValues { get; }

    public override float FieldValue => dropdownField.IsAlive() ? dropdownField!.Value : -1f;

    protected override void Awake()
    {
        if (dropdownField.IsAlive()) dropdownField!.OnValueChanged.AddListener(OnChosen);
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        if (!dropdownField.IsAlive()) return;
        dropdownField!.ClearOptions();
        dropdownField.AddOptions(DropdownValues);
        OnReset();
    }

    // A choice applies at once, so showing the live one again when the row comes back loses nothing.
    protected override void OnEnable()
    {
        if (_started) OnReset();
    }

    public void OnChosen(int index) => TryApply();

    // Showing the live choice writes nothing.
    public override void OnReset()
    {
        if (dropdownField.IsAlive() && PropertyValue >= 0) dropdownField!.SetValueWithoutNotify((int)PropertyValue);
    }
}

/// <summary>
/// A row with a number field. It shows the live value when it starts and on reset; ending an edit only raises
/// <see cref="FieldPropertyBase.Set"/>; the value reaches the game when the row is applied.
/// </summary>
public abstract class InputFieldProperty : FieldPropertyBase
{
    public InputField? valueField;

    public override float FieldValue => (float)ParsedValue;

    /// <summary>The field's text read as a number (see <see cref="FieldPropertyBase.ParseNumber"/>).</summary>
    public double ParsedValue => ParseNumber(valueField.IsAlive() ? valueField!.Text : null);

    /// <summary>The live value as the field shows it.</summary>
    protected virtual string ShownValue => FormatNumber(PropertyValue);

    protected override void Start() => OnReset();

    protected override void OnEnable()
    {
        if (valueField.IsAlive()) valueField!.OnEndEdit.AddListener(OnEndEdit);
    }

    protected override void OnDisable()
    {
        if (valueField.IsAlive()) valueField!.OnEndEdit.RemoveListener(OnEndEdit);
    }

    private void OnEndEdit(string text) => OnSet();

    public override void OnReset()
    {
        if (valueField.IsAlive()) valueField!.SetTextWithoutNotify(ShownValue);
    }
}

/// <summary>
/// A row with a slider from 0 to <see cref="MaxValue"/> and a label of its value. Moving it only raises
/// <see cref="FieldPropertyBase.Set"/>; while it shows, each change of the wallet makes it show the live value
/// again a frame later (a stat bought in the shop, say).
/// </summary>
public abstract class SliderFieldProperty : FieldPropertyBase
{
    public Slider? sliderField;
    public Label? valueText;

    private CurrencyView? _wallet;

    public abstract float MaxValue { get; }

    public override float FieldValue => sliderField.IsAlive() ? sliderField!.Value : -1f;

    protected override void Start()
    {
        if (sliderField.IsAlive()) sliderField!.MaxValue = MaxValue;
        OnReset();
    }

    protected override void OnEnable()
    {
        if (sliderField.IsAlive()) sliderField!.OnValueChanged.AddListener(OnSliderChanged);
        WatchWallet();
    }

    protected override void OnDisable()
    {
        if (sliderField.IsAlive()) sliderField!.OnValueChanged.RemoveListener(OnSliderChanged);
        UnwatchWallet();
    }

    // The wallet screen belongs to its scene: after a scene load the row follows the new one.
    protected override void Update()
    {
        var current = CurrentWallet();
        if (current != _wallet) WatchWallet();
    }

    private static CurrencyView? CurrentWallet()
        => Dependencies.ExistsUnique<CurrencyViewContainer>() && Dependencies.Load<CurrencyViewContainer>() is { view: { } view } && view.IsAlive() ? view : null;

    private void WatchWallet()
    {
        UnwatchWallet();
        _wallet = CurrentWallet();
        if (_wallet is not null) _wallet.OnCurrencyChange += OnWalletChanged;
    }

    private void UnwatchWallet()
    {
        if (_wallet.IsAlive()) _wallet!.OnCurrencyChange -= OnWalletChanged;
        _wallet = null;
    }

    private void OnWalletChanged()
    {
        if (IsActiveAndEnabled) this.WaitFrameAction(OnReset);
    }

    private void OnSliderChanged(float value)
    {
        OnSet();
        ShowValue(value);
    }

    public override void OnReset()
    {
        var value = PropertyValue;
        if (sliderField.IsAlive()) sliderField!.SetValueWithoutNotify(value);
        ShowValue(value);
    }

    private void ShowValue(float value)
    {
        if (valueText.IsAlive()) valueText!.Text = FormatNumber(value);
    }
}

/// <summary>A row with an on/off toggle; switching it applies at once.</summary>
public abstract class ToggleFieldPropertyBase : FieldPropertyBase
{
    public Toggle? toggleField;

    public override float FieldValue => toggleField.IsAlive() && toggleField!.IsOn ? 1f : 0f;

    /// <summary>Whether the toggle is on.</summary>
    public bool IsOn => toggleField.IsAlive() && toggleField!.IsOn;

    protected override void Awake()
    {
        if (toggleField.IsAlive()) toggleField!.OnValueChanged.AddListener(OnToggle);
    }

    public void OnToggle(bool state) => TryApply();

    private bool _started;

    /// <summary>The toggle shows the live state; nothing is written.</summary>
    protected override void Start()
    {
        _started = true;
        OnReset();
    }

    // A switch applies at once, so showing the live state again when the row comes back loses nothing.
    protected override void OnEnable()
    {
        if (_started) OnReset();
    }

    /// <summary>Sets the toggle on for a value above 0, with or without raising its change.</summary>
    public void SetFieldValue(float value, bool notify)
    {
        if (!toggleField.IsAlive()) return;
        if (notify) toggleField!.IsOn = value > 0f;
        else toggleField!.SetIsOnWithoutNotify(value > 0f);
    }

    public void SetGroup(ToggleGroup? group)
    {
        if (toggleField.IsAlive()) toggleField!.Group = group;
    }

    // A row standing for an action (-1) has nothing to show again.
    public override void OnReset()
    {
        if (PropertyValue >= 0f) SetFieldValue(PropertyValue, notify: false);
    }
}
