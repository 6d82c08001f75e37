using CommonUtils;
using Newtonsoft.Json;
using Pounce.Engine;

namespace GameData;

/// <summary>The root of the game configuration: economics and every other setting.</summary>
[Serializable]
public class GlobalConfig
{
    public EconimicsConfig Econimics = new();
    public OthersConfig Others = new();
}

/// <summary>Every setting that is not economics.</summary>
[Serializable]
public class OthersConfig
{
    public LegalConfig legal = null!;
    public QualityConfig quality = null!;
    public SocialConfig social = null!;
    public CrossPromoConfig crossPromo = null!;
    public RateGameConfig rateGame = null!;
    public AdsConfig ads = null!;
}

/// <summary>Links that the settings screens open.</summary>
[Serializable]
public class SocialConfig
{
    public string facebookUrl = null!;
    public string twitterUrl = null!;
    public string instagramUrl = null!;
    public string discordUrl = null!;
    public string privacyPolicyURL = null!;
    public string termsOfUseURL = null!;
}

/// <summary>Store pages where the player can rate the game.</summary>
[Serializable]
public class RateGameConfig
{
    public string androidGameUrl = null!;
    public string iosGameUrl = null!;
}

/// <summary>Other games advertised in this one; <see cref="ios"/> on an iPhone, <see cref="android"/> everywhere else.</summary>
[Serializable]
public class CrossPromoConfig
{
    public CrossPromoPlatform android = null!;
    public CrossPromoPlatform ios = null!;
}

[Serializable]
public class CrossPromoPlatform
{
    public CrossPromoGame[] games = null!;
}

[Serializable]
public class CrossPromoGame
{
    public string gameName = null!;
    public string imageURL = null!;
    public string storeURL = null!;
}

/// <summary>The local configuration asset holding one <see cref="GameData.GlobalConfig"/>.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GlobalConfigAsset : GameConfigContainer
{
    [JsonProperty("GlobalConfig")] private GlobalConfig _globalConfig = null!;

    [JsonIgnore]
    public GlobalConfig GlobalConfig
    {
        get => _globalConfig;
        set => _globalConfig = value;
    }

    public override object Config => _globalConfig;

    /// <summary>The held record as compact JSON; setting it replaces the record with one read from the text.</summary>
    public override string ConfigJson
    {
        get => JsonSerialization.Serialize(_globalConfig, Formatting.None);
        set => _globalConfig = JsonSerialization.Deserialize<GlobalConfig>(value)!;
    }
}

/// <summary>The asset configuration: the shared character model.</summary>
public sealed class AssetsConfigAsset : ConfigAsset
{
    public AssetsConfig assetsConfig = new();

    public AssetsConfig AssetsConfig => assetsConfig;
}

[Serializable]
public class AssetsConfig
{
    /// <summary>The shared character model the player factory loads before it applies a skin.</summary>
    public AssetConfig characterConfig = new();
}

[Serializable]
public class AssetConfig
{
    /// <summary>The template's name; the networked character is created under it.</summary>
    public string id = null!;

    public AssetReferenceGameObject addressableReference = null!;
}

/// <summary>A random bone motion: target rotations drawn between two bounds, each held for a random time.</summary>
public sealed class BoneMotionConfig : ConfigAsset
{
    /// <summary>Lower bound of the random rotation, as Euler angles in degrees.</summary>
    public Vector3 RotationMin;

    public Vector3 RotationMax;

    /// <summary>Shortest time a target rotation is held, in seconds.</summary>
    public float DurationMin;

    public float DurationMax;

    /// <summary>Turning speed towards the target, in degrees per second.</summary>
    public float Speed;
}

/// <summary>The capsule collider of one pose.</summary>
public sealed class PoseColliderConfig : ConfigAsset
{
    public Vector3 Offset = Vector3.Zero;

    /// <summary>Radius (x) and height (y) of the capsule.</summary>
    public Vector2 Size = new(1f, 1f);

    /// <summary>Capsule axis: X = 0, Y = 1, Z = 2.</summary>
    public int Direction = 1;
}
