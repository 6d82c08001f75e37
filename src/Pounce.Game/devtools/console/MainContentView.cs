using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The console's main page: the wallet, stats and settings rows, applied or shown again together, a row per cat,
/// and the progress tools (the most currency, unlock everything, delete the user data).
/// </summary>
public sealed class MainContentView : ContentView
{
    /// <summary>The most gold and gems the "add the maximum" button leaves in the wallet.</summary>
    public const int MaxCurrency = 999999;

    /// <summary>The high score unlocking gives a location.</summary>
    public const int UnlockedHighScore = 99999;

    public const string DeleteQuestion = "Delete user data?";

    public FieldPropertyBase?[] mainFieldProperties = [];
    public FieldPropertyBase?[] statsFieldProperties = [];
    public CharacterView? characterViewPrefab;
    public Transform? charactersContainer;

    [NotContent] public List<CharacterView> characterViewInstances = new();
    [NotContent] public List<FieldPropertyBase> fieldProperties = new();

    /// <summary>The wallet (its counter is made for the scene when it has none).</summary>
    public CurrencyView? Currency => ConsoleWallet.Counter;

    public override Action[] GetButtonActions() => [OnAddMaxCurrencyButton, OnApplyButton, OnResetButton, OnUnlockAllButton, DeleteData];

    protected override void Start()
    {
        base.Start();
        if (characterViewPrefab.IsAlive() && charactersContainer.IsAlive())
        {
            foreach (var character in GameConfigService.GetGlobalConfig().Econimics.Characters)
            {
                var row = Instantiate(characterViewPrefab!, charactersContainer);
                row.GameObject.SetActive(true);
                row.Init(character);
                row.StateUpdated += OnCharacterViewStateUpdated;
                characterViewInstances.Add(row);
            }
        }
        fieldProperties.Clear();
        foreach (var row in mainFieldProperties.Concat(statsFieldProperties))
            if (row.IsAlive() && !fieldProperties.Contains(row!)) fieldProperties.Add(row!);
    }

    protected override void OnDestroy()
    {
        foreach (var row in characterViewInstances)
            if (row.IsAlive()) row.StateUpdated -= OnCharacterViewStateUpdated;
    }

    public void OnCharacterViewStateUpdated(CharacterView row)
    {
        foreach (var other in characterViewInstances)
            if (other.IsAlive()) other.OnDeselect();
        if (row.IsAlive()) row.OnSelect();
        foreach (var stat in statsFieldProperties)
            if (stat.IsAlive()) stat!.OnReset();
        if (EngineRuntime.Require().Scenes.ActiveScene.Name == Pounce.Game.Menus.LobbyScene.Key
            && FindObjectOfType<LobbyCharactersView>(includeInactive: true) is { } lobbyCats)
            lobbyCats.OnSelect();
    }

    /// <summary>
    /// Gold and gems both become <see cref="MaxCurrency"/> (a wallet above it comes down to it). The wallet rows show
    /// the new amounts at once, so an Apply after it does not write the old ones back.
    /// </summary>
    public void OnAddMaxCurrencyButton()
    {
        ConsoleWallet.SetAmounts(MaxCurrency, MaxCurrency);
        foreach (var row in fieldProperties)
            if ((row is GoldInputFieldProperty or GemsInputFieldProperty) && row.IsAlive()) row.OnReset();
    }

    /// <summary>Writes every row; a row with a value it refuses is skipped with a message, and the rest still apply.</summary>
    public void OnApplyButton()
    {
        var refused = 0;
        foreach (var row in fieldProperties)
            if (row.IsAlive() && !row.TryApply()) refused++;
        if (refused > 0) Logger.Log(this, $"Apply: {refused.ToString(CultureInfo.InvariantCulture)} of {fieldProperties.Count.ToString(CultureInfo.InvariantCulture)} rows refused their values; the others were applied.");
    }

    /// <summary>Every row shows the live value again.</summary>
    public void OnResetButton()
    {
        foreach (var row in fieldProperties)
            if (row.IsAlive()) row.OnReset();
    }

    /// <summary>Every cat, item and coat owned; every location unlocked with a high score of <see cref="UnlockedHighScore"/>.</summary>
    public void OnUnlockAllButton()
    {
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        var progress = UserDataService.Data.Progress ??= new UserProgress();
        foreach (var character in economics.Characters)
            if (!progress.UnlockedCharacters.Contains(character.id)) progress.UnlockedCharacters.Add(character.id);
        foreach (var item in economics.Equipment)
            if (!progress.UnlockedEquipment.Contains(item.id)) progress.UnlockedEquipment.Add(item.id);
        foreach (var skin in economics.Skins)
        {
            if (!GameConfigService.TryGetCharacterIndex(skin.characterId, out var index) || progress.Characters is not { } records || index >= records.Length || records[index] is null)
            {
                Log.Warning($"Console: the coat \"{skin.id}\" belongs to no cat with a progress record; it stays as it is.", this);
                continue;
            }
            if (!records[index].UnlockedSkins.Contains(skin.id)) records[index].UnlockedSkins.Add(skin.id);
        }
        progress.Locations = economics.Locations.Select(_ => new LocationData { IsUnlocked = true, HighScore = UnlockedHighScore }).ToList();
        ConsoleWallet.Announce();
        UserDataService.SaveLocal();
        foreach (var row in characterViewInstances)
            if (row.IsAlive()) row.OnSelect();
        RefreshMap();
    }

    // An open map shows the new state at once.
    private static void RefreshMap()
    {
        if (FindObjectOfType<MapView>() is { } map && map.IsShown) map.Refresh();
    }

    /// <summary>Asks first; only Yes deletes (the backend statistics, then the local data and ids), and the page shows the result.</summary>
    public void DeleteData() => YesNoPopupView.Show(DeleteQuestion, DeleteConfirmed);

    private void DeleteConfirmed()
    {
        // The reset goes out while the session it needs is still there; the ids and token go after it.
        ResetBackendStatistics();
        Preferences.DeleteAll();
        // The counts gathered since the last push and a batch still in flight go too, or the next save would bring them back.
        StatisticsModule.PlayerStatisticsStore.Forget();
        UserDataService.Delete();
        if (BackendAccess.IsConfigured) BackendAccess.ResetStoredIds();
        if (Dependencies.ExistsUnique<CurrencyViewContainer>() && CurrencyView.Find() is { } counter) counter.Refresh(false);
        OnResetButton();
        foreach (var row in characterViewInstances)
            if (row.IsAlive()) row.OnSelect();
    }

    private void ResetBackendStatistics()
    {
        if (!BackendAccess.IsConfigured || !BackendAccess.GetClient().IsAuthenticated)
        {
            Logger.Log(this, "Not signed in to the backend: the player statistics there are not reset.");
            return;
        }
        BackendAccess.GetClient().ResetAllPlayerStatistics(BackendAccess.LogSuccess, BackendAccess.LogFailure);
    }
}

/// <summary>One configured cat: its name, and an unlock button (not owned) or a select button (owned, not the current cat).</summary>
public sealed class CharacterView : SelectableView
{
    public Label? nameText;
    public Button? unlockButton;
    public Button? selectButton;

    [NotContent] public CharacterConfig? config;

    public event Action<CharacterView>? StateUpdated;

    public override Action[] GetButtonActions() => [OnUnlockButton, OnSelectButton];

    public void Init(CharacterConfig character)
    {
        config = character;
        if (nameText.IsAlive()) nameText!.Text = character.displayName;
        UpdateView();
    }

    public void UpdateView()
    {
        if (config is null) return;
        var owned = UserDataService.IsCharacterOwned(config);
        var current = string.Equals(LoadoutStore.SelectedCharacter ?? GameConfigService.GetGlobalConfig().Econimics.Characters[0].id, config.id, StringComparison.Ordinal);
        if (unlockButton.IsAlive()) unlockButton!.GameObject.SetActive(!owned);
        if (selectButton.IsAlive()) selectButton!.GameObject.SetActive(owned && !current);
        if (nameText.IsAlive()) nameText!.Text = current ? config.displayName + "  (current)" : config.displayName;
    }

    // The row never hides: being chosen or not only refreshes it.
    public override void OnSelect() => UpdateView();

    public override void OnDeselect() => UpdateView();

    public void OnUnlockButton()
    {
        if (config is null) return;
        if (!UserDataService.IsCharacterOwned(config)) UserDataService.UnlockCharacter(config);
        if (GameConfigService.TryGetLocationIndex(config.RequiredLocationId, out var index)) UserDataService.LocationDataAt(index).HighScore = MainContentView.UnlockedHighScore;
        UserDataService.SaveLocal();
        UserDataService.Save();
        StateUpdated?.Invoke(this);
    }

    public void OnSelectButton()
    {
        if (config is null) return;
        LoadoutStore.SetSelectedCharacter(config.id);
        // The coat goes with the cat, so the loadout never names another cat's coat.
        LoadoutStore.SetSelectedSkin(UserDataService.SelectedSkinOf(config));
        StateUpdated?.Invoke(this);
    }
}
