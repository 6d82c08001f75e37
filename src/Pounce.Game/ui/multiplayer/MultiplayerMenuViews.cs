/*
 * Runs the multiplayer popups: connecting, quick play, joining a room by name and creating one.
 * Each request locks buttons, goes to the shared matchmaker with a callback, and the callback
 * reports failure and unlocks them. A missing matchmaker takes the same failure path in quick
 * play, join and create. The popups reach one another through container behaviours loaded from
 * Dependencies. The nickname and chosen location are kept in LoadoutStore, outside the views.
 */
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Texts and helpers the three multiplayer popups share.</summary>
public static class MultiplayerMenu
{
    public const string ConnectedText = "CONNECTED";
    public const string DisconnectedText = "DISCONNECTED";
    public const string NoRoomsText = "No available rooms, please try again later.";
    public const string NameInUseText = "NAME ALREADY IN USE";
    public const string CannotConnectText = "Can't connect to the multiplayer service.";
    public const string CouldNotCreateText = "Could not create room";

    /// <summary>
    /// Before the translator is initialized the key itself is returned, so the player sees the
    /// English text instead of nothing.
    /// </summary>
    public static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;

    /// <summary>
    /// Invariant casing keeps the result independent of the device's culture; under Turkish rules,
    /// for example, "i" would become a dotted capital.
    /// </summary>
    public static string Upper(string text) => text.ToUpper(CultureInfo.InvariantCulture);

    /// <summary>The process's matchmaker, through its registry holder; null (and logged) when the registry has none.</summary>
    public static MatchmakerClient? Matchmaker()
    {
        var container = Dependencies.Load<MatchmakerClientContainer>();
        if (container.IsAlive() && container!.client.IsAlive()) return container.client;
        Log.Error("The multiplayer menu found no matchmaker.");
        return null;
    }
}

/// <summary>
/// The multiplayer popup the lobby's play button opens: it connects when shown and shows the connection, lets the
/// player edit the nickname, starts quick play and opens the join and custom-game popups. Buttons: 0 close,
/// 1 quick play, 2 join, 3 custom game (1 to 3 are locked while not connected or while a request runs).
/// </summary>
public sealed class MultiplayerModeView : PopupView
{
    public InputField? nameInput;
    public Label? connectionStatusLable;
    public Image? connectionStatus;
    public Sprite? connectionOn;
    public Sprite? connectionOff;

    /// <summary>Shown after a failed connection; it tries again.</summary>
    public Button? retryButton;

    /// <summary>
    /// Makes Awake's setup run once; a second pass would add the listeners again and handle each
    /// edit or retry twice.
    /// </summary>
    private bool _created;

    public bool IsConnectedShown { get; private set; }

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OnQuickPlay, OpenJoin, OpenCustomGame];

    protected override void Awake()
    {
        if (_created) return;
        _created = true;
        RestoreNickname();
        if (nameInput.IsAlive()) nameInput!.OnEndEdit.AddListener(OnNicknameEdited);
        if (retryButton.IsAlive()) retryButton!.OnClick.AddListener(Retry);
    }

    protected override void OnEnable()
    {
        SetRetryShown(false);
        var matchmaker = MultiplayerMenu.Matchmaker();
        // A connection that is already up is reused, so showing the popup again unlocks the mode
        // buttons at once.
        if (matchmaker is not null && matchmaker.IsConnectedAndReady())
        {
            SetConnectionStatus(true);
            return;
        }
        // Set before Connect, so that an answer arriving during the call is not overwritten by the
        // disconnected state.
        SetConnectionStatus(false);
        matchmaker?.Connect(OnConnected);
    }

    /// <summary>
    /// Hiding the popup does not end the connection; the disconnect is in OnClick.
    /// </summary>
    protected override void OnDisable() => StopAllCoroutines();

    public override void OnClick()
    {
        base.OnClick();
        MultiplayerMenu.Matchmaker()?.Disconnect();
    }

    public void SetConnectionStatus(bool connected)
    {
        IsConnectedShown = connected;
        if (connectionStatusLable.IsAlive())
        {
            connectionStatusLable!.Text = MultiplayerMenu.Upper(MultiplayerMenu.Translate(connected ? MultiplayerMenu.ConnectedText : MultiplayerMenu.DisconnectedText));
            FontApplier.ApplyLocalizedFont(connectionStatusLable);
        }
        if (connectionStatus.IsAlive()) connectionStatus!.Sprite = connected ? connectionOn : connectionOff;
        // The mode buttons follow the connection here, so each status change also locks or unlocks
        // quick play, join and custom game.
        SetModeButtonsInteractable(connected);
    }

    /// <summary>The matchmaker's answer: true at the master server; false when the attempt failed, told to the player with its cause.</summary>
    private void OnConnected(bool connected)
    {
        // The answer may come after the popup was destroyed or hidden. A destroyed view ignores
        // it; a hidden one updates its status but opens no dialog.
        if (!this.IsAlive()) return;
        SetConnectionStatus(connected);
        if (connected || !IsShown) return;
        SetRetryShown(true);
        var cause = MultiplayerMenu.Matchmaker()?.LastConnectFailure;
        var text = MultiplayerMenu.Upper(MultiplayerMenu.Translate(MultiplayerMenu.CannotConnectText));
        // The cause is a translation key of its own, added on a second line and left in its own
        // casing.
        if (cause is not null) text += "\n" + MultiplayerMenu.Translate(cause);
        OkDialogView.ShowMessage(text, null);
    }

    /// <summary>
    /// Repeats the connection attempt from OnEnable without the ready check, hiding the button
    /// until another failure shows it.
    /// </summary>
    public void Retry()
    {
        SetRetryShown(false);
        SetConnectionStatus(false);
        MultiplayerMenu.Matchmaker()?.Connect(OnConnected);
    }

    private void SetRetryShown(bool shown)
    {
        if (retryButton.IsAlive()) retryButton!.GameObject.SetActive(shown);
    }

    public void SetModeButtonsInteractable(bool interactable)
    {
        // Starts at 1 to leave button 0, close, usable while the player waits. The positions match
        // the order in GetButtonActions.
        for (var i = 1; i < buttons.Length; i++)
            if (buttons[i].IsAlive()) buttons[i]!.Interactable = interactable;
    }

    /// <summary>
    /// Puts the stored nickname back into both the matchmaker and the input field. Awake uses it
    /// for the first fill and OnNicknameEdited to undo a rejected name.
    /// </summary>
    public void RestoreNickname()
    {
        var nickname = LoadoutStore.Nickname;
        MultiplayerMenu.Matchmaker()?.SetNickName(nickname);
        if (nameInput.IsAlive()) nameInput!.SetTextWithoutNotify(nickname);
    }

    public void OnQuickPlay()
    {
        SetModeButtonsInteractable(false);
        var matchmaker = MultiplayerMenu.Matchmaker();
        // Only failure has a callback here, so after a successful request this method leaves the
        // mode buttons locked.
        if (matchmaker is null) OnQuickPlayFailed();
        else matchmaker.QuickPlay(OnQuickPlayFailed);
    }

    public void OnQuickPlayFailed()
    {
        OkDialogView.ShowMessage(MultiplayerMenu.Translate(MultiplayerMenu.NoRoomsText), null);
        SetModeButtonsInteractable(true);
    }

    public void OnNicknameEdited(string text)
    {
        // A valid name goes to the store, the matchmaker and the backend, the last receiving the
        // value read back from the store. An invalid one changes none of them: the field reverts
        // and the validator's message is shown.
        if (InputValidator.ValidatePlayerName(text, out var message))
        {
            LoadoutStore.SetNickname(text);
            MultiplayerMenu.Matchmaker()?.SetNickName(text);
            CloudServices.BackendAccess.UpdateUserName(LoadoutStore.Nickname);
            return;
        }
        RestoreNickname();
        OkDialogView.ShowMessage(MultiplayerMenu.Upper(message ?? string.Empty), null);
    }

    public void OpenJoin() => Dependencies.Load<JoinViewContainer>()?.view?.SetShown(true);

    public void OpenCustomGame() => Dependencies.Load<CustomGameViewContainer>()?.view?.SetShown(true);
}

/// <summary>Joins a room by its name. Buttons: 0 close, 1 join (both locked while the request runs).</summary>
public sealed class JoinView : PopupView
{
    public InputField? roomName;

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OnJoin];

    /// <summary>
    /// A join that succeeds does not call back to unlock the buttons, so each showing starts by
    /// enabling them.
    /// </summary>
    protected override void OnEnable() => SetButtonsInteractable(true);

    public void OnJoin()
    {
        var name = roomName.IsAlive() ? roomName!.Text : string.Empty;
        // Validation comes before the lock, so a rejected name leaves the buttons usable for
        // another try.
        if (!InputValidator.ValidateRoomName(name, out var message))
        {
            OkDialogView.ShowMessage(MultiplayerMenu.Upper(message ?? string.Empty), null);
            return;
        }
        SetButtonsInteractable(false);
        var matchmaker = MultiplayerMenu.Matchmaker();
        if (matchmaker is null) OnJoinFailed(ErrorCodeText);
        else matchmaker.JoinRoomByName(name, OnJoinFailed);
    }

    /// <summary>
    /// Stands in for the service's message when there is no matchmaker; OnJoinFailed translates it
    /// in the same way.
    /// </summary>
    private const string ErrorCodeText = "Operation failed";

    /// <summary>The service's message is a translation key.</summary>
    public void OnJoinFailed(string message)
    {
        OkDialogView.ShowMessage(MultiplayerMenu.Translate(message), null);
        SetButtonsInteractable(true);
    }

    /// <summary>
    /// Includes the close button, unlike the mode popup's version, so the dialog cannot be closed
    /// by its button during a request.
    /// </summary>
    public void SetButtonsInteractable(bool interactable)
    {
        foreach (var button in buttons)
            if (button.IsAlive()) button!.Interactable = interactable;
    }
}

/// <summary>
/// Creates a named room with a play mode, in the location chosen on the location tiles. Buttons: 0 close, 1 create
/// (both locked while the request runs).
/// </summary>
public sealed class CustomGameView : PopupView
{
    public InputField? roomName;
    public MultiplayerGameModeSelector? roomMode;
    public Label? locationName;

    /// <summary>
    /// Kept untranslated so the label can be rebuilt when the language changes; null until a
    /// location tile has been selected.
    /// </summary>
    private string? _locationKey;

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OnCreate];

    /// <summary>
    /// The event is static and would keep a reference to this view, so OnDestroy has to remove the
    /// handler. Between the two the label follows language changes even while the popup is hidden.
    /// </summary>
    protected override void Awake() => Translator.LanguageChanged += RefreshLocationName;

    protected override void OnDestroy() => Translator.LanguageChanged -= RefreshLocationName;

    protected override void OnEnable()
    {
        // Each showing goes back to Time, so a mode picked earlier does not carry over. The silent
        // setter is used because this is a reset, not a player's choice.
        if (roomMode.IsAlive()) roomMode!.SetCurrentSilently(LocationPlayMode.Time);
        SetButtonsInteractable(true);
    }

    public LocationPlayMode SelectedMode => roomMode.IsAlive() ? roomMode!.Current : LocationPlayMode.Time;

    public void OnCreate()
    {
        var name = roomName.IsAlive() ? roomName!.Text : string.Empty;
        if (!InputValidator.ValidateRoomName(name, out var message))
        {
            OkDialogView.ShowMessage(MultiplayerMenu.Upper(message ?? string.Empty), null);
            return;
        }
        SetButtonsInteractable(false);
        var matchmaker = MultiplayerMenu.Matchmaker();
        // The location is not an argument: the tiles have already written it to LoadoutStore, and
        // only the name and mode are passed.
        if (matchmaker is null) OnCreateResult(CreateRoomResult.UnhandledException);
        else matchmaker.CreateCustomRoom(name, SelectedMode, OnCreateResult);
    }

    public void OnCreateResult(CreateRoomResult result)
    {
        // Unlocks for each result, before the switch. Results other than the two cases below show
        // no message.
        SetButtonsInteractable(true);
        switch (result)
        {
            case CreateRoomResult.AlreadyExist:
                OkDialogView.ShowMessage(MultiplayerMenu.Translate(MultiplayerMenu.NameInUseText), null);
                break;
            case CreateRoomResult.UnhandledException:
                OkDialogView.ShowMessage(MultiplayerMenu.Upper(MultiplayerMenu.Translate(MultiplayerMenu.CouldNotCreateText)), null);
                break;
        }
    }

    /// <summary>Shows the chosen location's name; <paramref name="key"/> is its untranslated display name.</summary>
    public void SetLocationName(string key)
    {
        _locationKey = key;
        RefreshLocationName();
    }

    private void RefreshLocationName()
    {
        // With no location chosen yet, the label keeps the text it has.
        if (_locationKey is null || !locationName.IsAlive()) return;
        locationName!.Text = MultiplayerMenu.Upper(MultiplayerMenu.Translate(_locationKey));
        FontApplier.ApplyLocalizedFont(locationName);
    }

    public void SetButtonsInteractable(bool interactable)
    {
        foreach (var button in buttons)
            if (button.IsAlive()) button!.Interactable = interactable;
    }
}

/// <summary>
/// Registry holder through which a popup is found with Dependencies.Load; view may be null, so
/// callers have to check it.
/// </summary>
public sealed class MultiplayerModeViewContainer : Behaviour
{
    public MultiplayerModeView? view;
}

/// <summary>
/// Loaded by MultiplayerModeView.OpenJoin, which does nothing when the container or its view is
/// missing.
/// </summary>
public sealed class JoinViewContainer : Behaviour
{
    public JoinView? view;
}

/// <summary>
/// Loaded by OpenCustomGame to show the popup and by the location tiles to pass on the chosen name.
/// </summary>
public sealed class CustomGameViewContainer : Behaviour
{
    public CustomGameView? view;
}
