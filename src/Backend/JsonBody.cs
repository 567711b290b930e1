using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Mergefall.Backend;

/// <summary>Reads a request body that must be JSON and no larger than a limit; anything else is refused.</summary>
internal static class JsonBody
{
    /// <summary>The parsed document, or null with the answer to send (400 for a non-JSON body, 413 when too large).</summary>
    public static async Task<(JsonDocument? Document, IResult? Refusal)> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return (null, Results.BadRequest(new { error = "the body must be JSON (Content-Type: application/json)" }));
        }

        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = maxBytes;
        }

        // Read at most one byte past the limit: a body without a length header cannot grow the buffer beyond it.
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        try
        {
            int read;
            while (total < buffer.Length
                && (read = await request.Body.ReadAsync(buffer.AsMemory(total), request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                total += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }

        if (total > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        try
        {
            return (JsonDocument.Parse(buffer.AsMemory(0, total)), null);
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest(new { error = "the body is not valid JSON" }));
        }
    }

    private static IResult TooLarge(int maxBytes) =>
        Results.Json(new { error = $"the body is larger than {maxBytes} bytes" }, statusCode: StatusCodes.Status413PayloadTooLarge);
}
