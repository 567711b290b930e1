using System.Globalization;

namespace Mergefall.Backend;

/// <summary>Every answer carries the server's current time in its Date header: the game's trusted clock.</summary>
internal static class DateHeader
{
    public static Task Add(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(static state =>
        {
            var response = (HttpResponse)state;
            response.Headers.Date = DateTimeOffset.UtcNow.ToString("R", CultureInfo.InvariantCulture);
            return Task.CompletedTask;
        }, context.Response);
        return next(context);
    }
}
