/*
 * Gathers a request body in memory chunk by chunk, refusing it by its declared length or by the
 * bytes that really arrive.
 */
namespace Solitaire.Server.Protocol;

/// <summary>Reads a request body into memory up to a limit.</summary>
public static class RequestBody
{
    /// <exception cref="ProtocolException">The body is longer than <paramref name="maxBytes"/> (413).</exception>
    public static async Task<ReadOnlyMemory<byte>> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        // An undeclared length is null and compares false, leaving the limit to the loop.
        if (request.ContentLength > maxBytes)
        {
            throw new ProtocolException($"the body is longer than {maxBytes} bytes", StatusCodes.Status413PayloadTooLarge);
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            // Tested before writing: with a limit of 10 and 8 held, 2 more fit and 3 are refused.
            if (buffer.Length + read > maxBytes)
            {
                throw new ProtocolException($"the body is longer than {maxBytes} bytes", StatusCodes.Status413PayloadTooLarge);
            }

            buffer.Write(chunk, 0, read);
        }

        // Slices the stream's own array without copying, dropping spare capacity; the array
        // outlives the stream's disposal.
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }
}
