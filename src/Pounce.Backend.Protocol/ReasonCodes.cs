namespace Pounce.Backend;

/// <summary>Reason codes carried in the "reason_code" member of every error answer.</summary>
public static class ReasonCodes
{
    public const int BadRequest = 40001;
    public const int InvalidCode = 40002;
    public const int NotAuthenticated = 40101;
    public const int EmailNotRegistered = 40206;
    public const int EmailTakenByOtherProfile = 40207;
    public const int ProfileMissing = 40208;
    public const int DuplicateIdentityType = 40211;
    public const int MergeRequired = 40212;
    public const int Forbidden = 40301;
    public const int WrongPassword = 40307;
    public const int SessionSuperseded = 40356;
    public const int NotFound = 40401;
    public const int VersionConflict = 40901;
    public const int TooLarge = 41301;
    public const int RateLimited = 42901;
    public const int ServerError = 50001;
    /// <summary>Produced by the client when the server cannot be reached.</summary>
    public const int TransportFailure = 90001;
    /// <summary>Produced by the client when a success answer cannot be read (damaged or cut short).</summary>
    public const int UnreadableResponse = 90002;
}

/// <summary>A refused request: becomes the error answer with this HTTP status and reason code.</summary>
public sealed class BackendException(int status, int reasonCode, string message) : Exception(message)
{
    public int Status { get; } = status;
    public int ReasonCode { get; } = reasonCode;

    /// <summary>For a refusal that passes: seconds after which the same request may be tried again.</summary>
    public int? RetryAfterSeconds { get; init; }

    public static BackendException Bad(string message) => new(400, ReasonCodes.BadRequest, message);
}
