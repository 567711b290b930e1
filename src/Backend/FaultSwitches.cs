using System.Security.Cryptography;

namespace Mergefall.Backend;

/// <summary>One set of the operator's network fault switches.</summary>
public sealed record SwitchState
{
    public const int MaxDelayMs = 120_000;

    /// <summary>Connections are dropped without an answer, as if the server were unreachable.</summary>
    public bool Outage { get; init; }

    /// <summary>Every answer waits this long first.</summary>
    public int DelayMs { get; init; }

    /// <summary>Every answer is an HTTP 500.</summary>
    public bool Fail { get; init; }

    /// <summary>Every answer is a 200 whose body is not JSON.</summary>
    public bool Garbled { get; init; }

    /// <summary>Every answer is a 200 with an empty body.</summary>
    public bool Empty { get; init; }
}

/// <summary>
/// The fault switches and the middleware that applies them to the game-facing endpoints. The operator page and
/// the operator endpoints are never affected, so a switch can always be turned off again.
/// </summary>
public sealed class FaultSwitches(SwitchState initial)
{
    private volatile SwitchState _state = initial;

    public SwitchState State
    {
        get => _state;
        set => _state = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static bool IsOperatorPath(PathString path) =>
        path == "/" || path.StartsWithSegments("/operator", StringComparison.OrdinalIgnoreCase) || path == "/favicon.ico";

    internal async Task Apply(HttpContext context, RequestDelegate next)
    {
        var state = _state;
        if (IsOperatorPath(context.Request.Path))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        if (state.Outage)
        {
            context.Abort();
            return;
        }

        if (state.DelayMs > 0)
        {
            try
            {
                await Task.Delay(state.DelayMs, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The client gave up while waiting: the request is not served.
                return;
            }
        }

        if (state.Fail)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("switched to fail", context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (state.Garbled)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            var noise = new byte[48];
            RandomNumberGenerator.Fill(noise);
            // A leading brace and a NUL make the body look like JSON at first and fail every parser.
            noise[0] = (byte)'{';
            noise[1] = 0;
            await context.Response.Body.WriteAsync(noise, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (state.Empty)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = 0;
            return;
        }

        await next(context).ConfigureAwait(false);
    }
}
