/*
 * Answers with the current remote values, the server's own address filled in from the request's
 * scheme and host, or with a bare 304 when the client's cached copy still matches.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Mergefall.Backend;

/// <summary>GET /remote-config: the remote values as one JSON object, with an ETag; a matching If-None-Match gets 304.</summary>
internal static class RemoteValuesEndpoint
{
    public static IResult Get(HttpContext context, RemoteValuesFile file)
    {
        var selfBase = $"{context.Request.Scheme}://{context.Request.Host}";
        var body = RemoteValuesFile.Serve(file.Current(), selfBase);
        var bytes = Encoding.UTF8.GetBytes(body);
        // The tag is the first 12 of the hash's 32 bytes as 24 hex digits, inside the quotes that
        // HTTP requires.
        var etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"";
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "no-cache";
        var inm = context.Request.Headers.IfNoneMatch;
        // A missing or malformed header fails to parse, so the full body is sent.
        if (EntityTagHeaderValue.TryParseList(inm, out var tags)
            && tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Tag.Equals(etag, StringComparison.Ordinal)))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }

        return Results.Bytes(bytes, "application/json");
    }
}
