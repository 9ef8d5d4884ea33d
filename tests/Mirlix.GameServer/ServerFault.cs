namespace Mirlix.GameServer;

/// <summary>The kinds of misbehaviour the server can be told to show on its game end points.</summary>
public enum FaultKind
{
    /// <summary>The connection is dropped before any answer byte.</summary>
    Drop,

    /// <summary>An answer with the given HTTP status and a short text body.</summary>
    Status,

    /// <summary>A 200 answer whose body is an error object with the given code and message.</summary>
    ErrorObject,

    /// <summary>The normal answer, with the status header set to the given value.</summary>
    NvStatus,

    /// <summary>A 204 answer without body.</summary>
    NoContent,

    /// <summary>The normal answer after a delay of the given milliseconds.</summary>
    Slow,

    /// <summary>The normal answer once the test lets it go (<see cref="ServerSwitches.ReleaseHeld"/>), so that it
    /// comes as late as the test wants without the test waiting in real time.</summary>
    Held,

    /// <summary>A few bytes of a longer announced body, then the connection is dropped.</summary>
    CutBody,
}

/// <summary>One fault: what happens, and its number (status, code, header value or delay).</summary>
public sealed record ServerFault(FaultKind Kind, int Value = 0, string Message = "", string Title = "")
{
    public static ServerFault Drop() => new(FaultKind.Drop);

    public static ServerFault Status(int status) => new(FaultKind.Status, status);

    public static ServerFault Error(int code, string message = "server error", string title = "Server") =>
        new(FaultKind.ErrorObject, code, message, title);

    public static ServerFault NvStatus(int value) => new(FaultKind.NvStatus, value);

    public static ServerFault NoContent() => new(FaultKind.NoContent);

    public static ServerFault Slow(int milliseconds) => new(FaultKind.Slow, milliseconds);

    public static ServerFault Held() => new(FaultKind.Held);

    public static ServerFault CutBody() => new(FaultKind.CutBody);

    /// <summary>The message the server sends for a player id it does not know.</summary>
    public const string PlayerNotFound = "User not foundPlayer not found";
}
