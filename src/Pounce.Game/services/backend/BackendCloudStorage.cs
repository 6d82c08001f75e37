using System.Globalization;
using CommonUtils;
using DataModule;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Engine;

namespace CloudServices;

/// <summary>
/// The profile's cloud copy and the remote configuration on the backend: the profile is the player's singleton entity
/// "UserData" (written with no access list and no version check), the configuration the first global entity of the
/// build's environment with the container entry's type. Every request passes the shared callbacks; the logged answers
/// leave out the records themselves (they are stored preferences), keeping their type, version and size.
/// </summary>
public sealed class BackendCloudStorage : IUserDataCloud, IGlobalConfigCloud
{
    public void Push(string entityType, string json, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var client = BackendAccess.GetClient();
        if (!client.IsAuthenticated)
        {
            // Refused anyway; the sync after the next sign-in sends the record.
            Logger.Log(typeof(BackendCloudStorage), "The cloud copy was not updated: not signed in.");
            done();
            return;
        }
        client.UpdateSingletonEntity(entityType, json, null, -1,
            (response, cb) =>
            {
                LogAnswer(response, cb);
                done();
            },
            (status, reasonCode, error, cb) =>
            {
                BackendAccess.LogFailure(status, reasonCode, error, cb);
                if (reasonCode == ReasonCodes.TooLarge)
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "The profile ({0} characters) is larger than the backend takes; the cloud copy was not changed.", json.Length));
                done();
            });
    }

    public void Pull(string entityType, Action<CloudPullOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var client = BackendAccess.GetClient();
        if (!client.IsAuthenticated)
        {
            Logger.Log(typeof(BackendCloudStorage), "The cloud copy was not fetched: not signed in.");
            done(CloudPullOutcome.Failed);
            return;
        }
        client.GetSingletonEntity(entityType,
            (response, cb) =>
            {
                LogAnswer(response, cb);
                done(ReadPulled(response));
            },
            (status, reasonCode, error, cb) =>
            {
                BackendAccess.LogFailure(status, reasonCode, error, cb);
                done(CloudPullOutcome.Failed);
            });
    }

    /// <summary>An answer's "data": none, or one without members, is no entity; else its "data" goes to the store by its "entityType".</summary>
    public static CloudPullOutcome ReadPulled(string response)
    {
        if (string.IsNullOrWhiteSpace(response)) return CloudPullOutcome.Empty;
        JToken root;
        try
        {
            root = JsonSerialization.Parse(response);
        }
        catch (JsonException)
        {
            Log.Warning("The cloud copy's answer could not be read; nothing was stored.");
            return CloudPullOutcome.Failed;
        }
        if (root is not JObject { } answer || answer["data"] is not JObject { Count: > 0 } data) return CloudPullOutcome.Empty;
        var type = data["entityType"] is JValue { Type: JTokenType.String } text ? (string?)text : null;
        return UserDataStorage.StorePulled(type, data["data"]) ? CloudPullOutcome.Stored : CloudPullOutcome.Ignored;
    }

    public void SyncStatistics() => StatisticsModule.PlayerStatisticsStore.RequestPush();

    public void PullFirst(string entityType, Action<bool, string?, JObject?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var client = BackendAccess.GetClient();
        var where = new JObject { ["entityType"] = entityType }.ToString(Formatting.None);
        var orderBy = new JObject { ["data.address"] = 1 }.ToString(Formatting.None);
        client.GetGlobalEntityList(where, orderBy, 1,
            (response, cb) =>
            {
                LogAnswer(response, cb);
                var first = FirstEntity(response);
                done(true, first?.Type, first?.Data);
            },
            (status, reasonCode, error, cb) =>
            {
                BackendAccess.LogFailure(status, reasonCode, error, cb);
                done(false, null, null);
            });
    }

    private static (string Type, JObject Data)? FirstEntity(string response)
    {
        try
        {
            if (JsonSerialization.Parse(response) is not JObject root) return null;
            if (root["data"]?["entityList"] is not JArray { Count: > 0 } list || list[0] is not JObject entity) return null;
            if (entity["entityType"] is not JValue { Type: JTokenType.String } type || entity["data"] is not JObject data) return null;
            return ((string)type!, data);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void LogAnswer(string response, object? cbObject)
    {
        if (Logger.IsEnabled(typeof(BackendAccess))) BackendAccess.LogSuccess(WithoutRecord(response), cbObject);
    }

    /// <summary>The answer for the log: each entity's own "data" replaced by its size in characters.</summary>
    public static string WithoutRecord(string response)
    {
        try
        {
            if (JsonSerialization.Parse(response) is not JObject root) return response;
            if (root["data"] is JObject data)
            {
                Shorten(data);
                if (data["entityList"] is JArray list)
                    foreach (var item in list)
                        if (item is JObject entity) Shorten(entity);
            }
            return root.ToString(Formatting.None);
        }
        catch (JsonException)
        {
            return response;
        }
    }

    private static void Shorten(JObject entity)
    {
        if (entity["data"] is JObject record)
            entity["data"] = string.Format(CultureInfo.InvariantCulture, "({0} characters)", record.ToString(Formatting.None).Length);
    }
}
