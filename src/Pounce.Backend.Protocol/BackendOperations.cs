using System.Text.Json.Nodes;

namespace Pounce.Backend;

/// <summary>Names of the backend operations; over HTTP each is served at "/api/v1/" + name.</summary>
public static class BackendOperations
{
    public const string AuthAnonymous = "auth/anonymous";
    public const string AuthEmail = "auth/email";
    public const string AuthRefresh = "auth/refresh";
    public const string Logout = "auth/logout";
    public const string AttachEmail = "identity/email/attach";
    public const string MergeEmail = "identity/email/merge";
    public const string ResetPassword = "identity/email/reset";
    public const string ConfirmPasswordReset = "identity/email/reset/confirm";
    public const string GetProfile = "profile/get";
    public const string UpdateName = "profile/name";
    public const string DeleteProfile = "profile/delete";
    public const string GetSingletonEntity = "entity/singleton/get";
    public const string UpdateSingletonEntity = "entity/singleton/update";
    public const string ListGlobalEntities = "entity/global/list";
    public const string PostScore = "leaderboard/post";
    public const string LeaderboardPage = "leaderboard/page";
    public const string LeaderboardView = "leaderboard/view";
    public const string LeaderboardCount = "leaderboard/count";
    public const string RunScript = "script/run";
    public const string ProcessStatistics = "statistics/process";
    public const string ResetStatistics = "statistics/reset";
    public const string GetStatistics = "statistics/get";
    public const string SendAnalytics = "analytics/events";
}

/// <summary>One request to the service, whatever carried it.</summary>
/// <param name="Operation">One of <see cref="BackendOperations"/>.</param>
/// <param name="Body">The JSON object text of the arguments; empty means no arguments.</param>
/// <param name="SessionToken">The bearer token, or null before sign-in.</param>
/// <param name="ClientAddress">Where the request came from, for the per-address limits.</param>
public sealed record BackendRequest(string Operation, string? Body, string? SessionToken, string ClientAddress);

/// <summary>The answer: the HTTP status and the JSON text (success envelope or error body).</summary>
public sealed record BackendResponse(int Status, string Json)
{
    public bool IsSuccess => Status is >= 200 and < 300;

    /// <summary>For a refusal that passes: seconds after which the request may be tried again (also in the body as "retry_after_seconds").</summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>The error body the game parses: "status", "reason_code", "status_message", "severity".</summary>
    public static BackendResponse Error(int status, int reasonCode, string message) =>
        new(status, new JsonObject
        {
            ["status"] = status,
            ["reason_code"] = reasonCode,
            ["status_message"] = message,
            ["severity"] = "ERROR",
        }.ToJsonString());

    /// <summary>An error body that also says, as "retry_after_seconds", when to try again.</summary>
    public static BackendResponse Error(int status, int reasonCode, string message, int retryAfterSeconds) =>
        new(status, new JsonObject
        {
            ["status"] = status,
            ["reason_code"] = reasonCode,
            ["status_message"] = message,
            ["severity"] = "ERROR",
            ["retry_after_seconds"] = retryAfterSeconds,
        }.ToJsonString())
        {
            RetryAfterSeconds = retryAfterSeconds,
        };
}
