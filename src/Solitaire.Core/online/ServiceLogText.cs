using System.Globalization;

namespace Solitaire.Core.Online;

/// <summary>
/// How the service clients write outside text into the diagnostic log: secrets masked wherever they
/// appear (as sent, URI-escaped or JSON-escaped, in any letter case) and long text cut short, so an
/// answer of megabytes or a server that echoes an e-mail or token back can't flood or leak the log.
/// </summary>
public static class ServiceLogText
{
    /// <summary>The most characters of one logged line; the rest is replaced by a count.</summary>
    public const int MaxLoggedCharacters = 4000;

    /// <summary>What a masked secret reads as.</summary>
    public const string Mask = "***";

    /// <summary>Secrets shorter than this are not masked: masking "42" would garble every line and hide nothing.</summary>
    public const int MinSecretLength = 4;

    /// <summary>
    /// The text cut to <paramref name="maxCharacters"/>, followed by "… (N more)" when anything was cut;
    /// never splits a surrogate pair.
    /// </summary>
    public static string Shorten(string? text, int maxCharacters = MaxLoggedCharacters)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCharacters);
        text ??= "";
        if (text.Length <= maxCharacters)
        {
            return text;
        }

        var keep = maxCharacters > 0 && char.IsHighSurrogate(text[maxCharacters - 1]) ? maxCharacters - 1 : maxCharacters;
        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, keep)}… ({text.Length - keep} more)");
    }

    /// <summary>The text with every given secret (of at least <see cref="MinSecretLength"/> characters) replaced by <see cref="Mask"/>.</summary>
    public static string MaskSecrets(string? text, IEnumerable<string?> secrets)
    {
        ArgumentNullException.ThrowIfNull(secrets);
        text ??= "";

        // Longest first, so a secret that contains another is masked whole.
        foreach (var secret in secrets.Where(secret => secret is { Length: >= MinSecretLength }).Distinct().OrderByDescending(secret => secret!.Length))
        {
            foreach (var form in new[] { secret!, UriEscaping.EscapeDataString(secret), JsonText.EscapeStringContent(secret), UriEscaping.EscapeUriString(secret) }.Distinct())
            {
                text = text.Replace(form, Mask, StringComparison.OrdinalIgnoreCase);
            }
        }

        return text;
    }

    /// <summary>The most secrets <see cref="Remember"/> keeps; the oldest go first.</summary>
    public const int MaxRememberedSecrets = 32;

    private static readonly Lock KnownSecretsLock = new();
    private static string[] knownSecrets = [];

    /// <summary>
    /// Remembers a secret for the rest of the process: every later <see cref="ForLog"/> masks it too, so
    /// an e-mail sent with one request is masked when a server echoes it in the answer to another.
    /// Short secrets (see <see cref="MinSecretLength"/>) are ignored. Safe on any thread.
    /// </summary>
    public static void Remember(params string?[] secrets)
    {
        ArgumentNullException.ThrowIfNull(secrets);
        lock (KnownSecretsLock)
        {
            var added = knownSecrets.Concat(secrets.OfType<string>().Where(secret => secret.Length >= MinSecretLength))
                .Distinct(StringComparer.OrdinalIgnoreCase)
                .TakeLast(MaxRememberedSecrets)
                .ToArray();
            if (!added.SequenceEqual(knownSecrets))
            {
                Volatile.Write(ref knownSecrets, added);
            }
        }
    }

    /// <summary>
    /// The line with the given and the remembered secrets masked, then cut short: what a service client
    /// logs. Only the head of a long line is searched for secrets (twice the length that is kept), so
    /// logging an answer of megabytes costs no more than logging a short one.
    /// </summary>
    public static string ForLog(string? line, IEnumerable<string?> secrets)
    {
        ArgumentNullException.ThrowIfNull(secrets);
        line ??= "";
        var head = line.Length > 2 * MaxLoggedCharacters ? Shorten(line, 2 * MaxLoggedCharacters) : line;
        var masked = MaskSecrets(head, secrets.Concat(Volatile.Read(ref knownSecrets)));
        if (masked.Length <= MaxLoggedCharacters)
        {
            return masked;
        }

        var cut = Shorten(masked, MaxLoggedCharacters);
        var kept = cut.LastIndexOf("… (", StringComparison.Ordinal);
        return string.Create(CultureInfo.InvariantCulture, $"{cut.AsSpan(0, kept)}… ({line.Length - kept} more)");
    }
}
