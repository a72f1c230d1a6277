namespace Solitaire.Core.Online;

/// <summary>How the service took a posted ranked result.</summary>
public enum RankedPostOutcome
{
    /// <summary>The service answered with success: the result counts.</summary>
    Accepted,

    /// <summary>
    /// The service answered that it will never take this result (a status from 400 to 499 other than
    /// 408 and 429: a forgery, a duplicate, a malformed post); sending it again can't help.
    /// </summary>
    Refused,

    /// <summary>No answer, a time-out, a server failure or no service address: worth sending again later.</summary>
    Failed,
}
