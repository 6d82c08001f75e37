using System.Collections;
using System.Globalization;
using Ads;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace Pounce.Sandbox;

/// <summary>
/// Tries the multiplayer client at start: with internet it connects with the client's stored settings, joins a random
/// room or creates "TestRoom1", and then creates the player for everyone and ten boxes of random heights; without
/// internet (or with <see cref="multiplayer"/> off, or when the connection fails) it plays the same scene offline.
/// </summary>
public sealed class MultiplayerTest : Behaviour, INetworkCallbacks
{
    public const string RoomName = "TestRoom1";

    public bool multiplayer = true;

    /// <summary>The player's template, and its key in the content catalog (networked objects are made by key).</summary>
    public GameObject? playerPrefab;
    public string playerTemplateKey = string.Empty;
    public Vector3[] spawnPositions = [];
    public GameObject? boxPrefab;
    public int boxCount = 10;
    public Vector3 boxSpawnArea = new(4, 4, 4);
    public int currentSpawnPositionIndex = -1;

    [NotContent] public Random random = new();

    /// <summary>Whether the scene went offline, and the objects it made.</summary>
    public bool IsOffline { get; private set; }
    public GameObject? Player { get; private set; }
    public List<GameObject> Boxes { get; } = new();

    private NetworkClient? _client;

    protected override void Start()
    {
        if (!multiplayer || Application.InternetReachability == NetworkReachability.NotReachable)
        {
            GoOffline();
            return;
        }
        // The host starts the loopback room server when the stored settings point at this machine.
        MultiplayerNetwork.StartLocalServerIfWanted();
        _client = MultiplayerNetwork.Client;
        GameNetwork.Plug(_client);
        _client.AddCallbackTarget(this);
        if (!_client.ConnectUsingSettings()) GoOffline();
    }

    protected override void OnDestroy()
    {
        if (_client is null) return;
        _client.RemoveCallbackTarget(this);
        if (_client.InRoom) _client.LeaveRoom();
    }

    public void GoOffline()
    {
        if (IsOffline) return;
        IsOffline = true;
        Log.Info("GoOffline");
        if (playerPrefab.IsAlive())
        {
            Player = Instantiate(playerPrefab!, NextSpawnPosition(), Quaternion.Identity);
            Player.SetActive(true);
        }
        for (var i = 0; i < boxCount; i++)
        {
            if (MakeBox() is not { } box) break;
            // Offline the first mesh renderer grows, as the template's own root stays put.
            if (box.GetComponentInChildren<MeshRenderer>() is { } renderer) renderer.Transform.LocalScale = RandomDiscreteScale(renderer.Transform.LocalScale);
        }
    }

    void INetworkCallbacks.OnConnected() => Log.Info("OnConnected");

    void INetworkCallbacks.OnConnectedToMaster()
    {
        Log.Info("OnConnectedToMaster");
        _client?.JoinRandomRoom();
    }

    void INetworkCallbacks.OnJoinRandomFailed(short returnCode, string message)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnJoinRandomFailed returnCode: {0}, message: {1}", returnCode, message));
        _client?.CreateRoom(RoomName, new RoomOptions());
    }

    void INetworkCallbacks.OnCreatedRoom() => Log.Info("OnCreatedRoom");

    void INetworkCallbacks.OnCreateRoomFailed(short returnCode, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnCreateRoomFailed returnCode: {0}, message: {1}", returnCode, message));
        GoOffline();
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        Log.Info("OnJoinedRoom");
        Spawn();
    }

    /// <summary>A connection that ends before the room was joined (no server, say) falls back to offline play.</summary>
    void INetworkCallbacks.OnDisconnected(DisconnectCause cause)
    {
        if (Player is null && !IsOffline) GoOffline();
    }

    private void Spawn()
    {
        if (_client is null) return;
        var view = _client.Instantiate(playerTemplateKey, ToWire(NextSpawnPosition()), System.Numerics.Quaternion.Identity);
        Player = view?.Instance as GameObject;
        if (Player is null) Log.Warning($"The player \"{playerTemplateKey}\" could not be created in the room.", this);
        // The boxes stay local objects: each client makes its own.
        for (var i = 0; i < boxCount; i++)
        {
            if (MakeBox() is not { } box) break;
            box.Transform.LocalScale = RandomDiscreteScale(box.Transform.LocalScale);
        }
    }

    private GameObject? MakeBox()
    {
        if (!boxPrefab.IsAlive()) return null;
        var box = Instantiate(boxPrefab!, RandomBoxPosition(), Quaternion.Identity);
        box.SetActive(true);
        Boxes.Add(box);
        return box;
    }

    /// <summary>The next entry of <see cref="spawnPositions"/> in turn, from the first; the origin when there are none.</summary>
    public Vector3 NextSpawnPosition()
    {
        if (spawnPositions.Length == 0) return Vector3.Zero;
        currentSpawnPositionIndex++;
        if (currentSpawnPositionIndex >= spawnPositions.Length) currentSpawnPositionIndex = 0;
        return spawnPositions[currentSpawnPositionIndex];
    }

    public Vector3 RandomBoxPosition()
        => new(Uniform(-boxSpawnArea.X, boxSpawnArea.X), boxSpawnArea.Y, Uniform(-boxSpawnArea.Z, boxSpawnArea.Z));

    /// <summary><paramref name="scale"/> with y multiplied by 1, 2, 3, 4 or 5.</summary>
    public Vector3 RandomDiscreteScale(Vector3 scale) => new(scale.X, scale.Y * random.Next(1, 6), scale.Z);

    private float Uniform(float low, float high) => low + (float)random.NextDouble() * (high - low);

    private static System.Numerics.Vector3 ToWire(Vector3 v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// Tries the time challenge and its reward offer without a location: start a 2 s challenge, end it with a score of
/// the player's choosing, pick the location, and move the offer's last showing a day back to make it due again.
/// </summary>
public sealed class TimeChallengeRewardTest : Behaviour, ITimeChallengeSession
{
    public const float ChallengeSeconds = 2f;
    public const float ValidateAfterSeconds = 2f;

    public InputField? rewardInput;
    public AdsConfig testAdsConfig = new() { adsTimeInterval = 10, adsCountPerDay = 2 };
    [NotContent] public TimeChallengeController? timeChallenge;
    [NotContent] public ChallengeRewardOffer? timeChallengeRewarder;
    [NotContent] public RewardOfferState? offerData;
    public Label? messageText;

    private int _score;

    public bool Validated { get; private set; }

    protected override void Start()
    {
        Dependencies.Load<HUDViewContainer>();
        Dependencies.Load<CurrencyViewContainer>();
        timeChallenge = new TimeChallengeController(this);
        CreateRewarder();
        offerData = ChallengeRewardOffer.LoadState();
        LoadoutStore.SetLocationId(FirstPlayableLocationId());
        StartCoroutine(ValidateLater());
    }

    protected override void Update() => timeChallenge?.Tick();

    protected override void OnDestroy() => timeChallengeRewarder?.Unsubscribe();

    /// <summary>The id of the first playable location ("location_1" in the shipped configuration).</summary>
    public static string? FirstPlayableLocationId()
        => GameConfigService.GetLocationsCount() > GameConfigService.FirstPlayableLocationIndex
            ? GameConfigService.GetLocationAt(GameConfigService.FirstPlayableLocationIndex).id
            : null;

    private IEnumerator ValidateLater()
    {
        yield return new WaitForSeconds(ValidateAfterSeconds);
        ValidateConfig();
    }

    /// <summary>Installs the test's ads settings when the configuration has none.</summary>
    public void ValidateConfig()
    {
        var others = GameConfigService.GetGlobalConfig().Others;
        if (others is not null && others.ads is null) others.ads = testAdsConfig;
        Validated = true;
        Logger.Log(this, "Validate!");
    }

    public void OnStart() => timeChallenge?.Prepare(ChallengeSeconds);

    /// <summary>Adds the whole number in the reward field to the game's score and finishes the challenge; anything else is refused.</summary>
    public void OnEnd()
    {
        var text = rewardInput.IsAlive() ? (rewardInput!.Text ?? string.Empty).Trim() : string.Empty;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var reward))
        {
            var message = $"The reward \"{text}\" is not a whole number; nothing changed.";
            Log.Warning(message, this);
            if (messageText.IsAlive()) messageText!.Text = message;
            return;
        }
        // The location's game controller when one runs, else this scene's own score.
        if (Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { } game && game.IsAlive()) game.AddScore(reward);
        else _score += reward;
        timeChallenge?.Finish();
    }

    /// <summary>Makes the location of id <paramref name="text"/> the current one; an id the configuration lacks is refused.</summary>
    public void OnSetLocation(string text)
    {
        var id = (text ?? string.Empty).Trim();
        if (!GameConfigService.TryGetLocationIndex(id, out _))
        {
            var message = $"There is no location \"{id}\"; the location stays {LoadoutStore.LocationId}.";
            Log.Warning(message, this);
            if (messageText.IsAlive()) messageText!.Text = message;
            return;
        }
        LoadoutStore.SetLocationId(id);
    }

    /// <summary>Moves the offer's last showing one day back (from now when it was never shown), stores it and makes the rewarder again.</summary>
    public void OnShiftTime()
    {
        offerData ??= new RewardOfferState();
        var from = offerData.lastShownTicks > 0 ? offerData.lastShownTicks : OfferClock.LocalNow().Ticks;
        offerData.lastShownTicks = Math.Max(TimeSpan.TicksPerDay, from) - TimeSpan.TicksPerDay;
        EncryptedPrefs.SetObject(ChallengeRewardOffer.StorageKey, offerData);
        timeChallengeRewarder?.Unsubscribe();
        CreateRewarder();
        Log.Info("Last offer shown at " + new DateTime(offerData.lastShownTicks).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), this);
    }

    private void CreateRewarder()
    {
        if (timeChallenge is null) return;
        timeChallengeRewarder = new ChallengeRewardOffer(timeChallenge);
        timeChallengeRewarder.Subscribe();
    }

    // --- the challenge's session: this scene ---------------------------------------------------------

    public int Score => _score;

    public LocationConfig? LocationConfig
    {
        get
        {
            var id = LoadoutStore.LocationId;
            return id is not null && GameConfigService.TryGetLocationIndex(id, out var index) ? GameConfigService.GetLocationAt(index) : null;
        }
    }

    public void ResetScore() => _score = 0;

    public void RestoreLevel()
    {
    }
}
