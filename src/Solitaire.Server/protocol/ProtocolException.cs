namespace Solitaire.Server.Protocol;

/// <summary>A request that breaks the protocol; answered with its status (400 or 413) and the reason.</summary>
public sealed class ProtocolException(string reason, int statusCode = StatusCodes.Status400BadRequest) : Exception(reason)
{
    public int StatusCode { get; } = statusCode;
}
