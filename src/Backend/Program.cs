namespace Mergefall.Backend;

/// <summary>
/// The standalone backend: <c>--urls http://127.0.0.1:5080 --data &lt;folder&gt;</c>, plus the fault switches
/// (<c>--outage=true</c>, <c>--delay=300</c>, <c>--fail=true</c>, <c>--garbled=true</c>, <c>--empty=true</c>).
/// Without <c>--urls</c> it listens on loopback only.
/// </summary>
public sealed class Program
{
    private Program()
    {
    }

    public static void Main(string[] args)
    {
        var builder = BackendApp.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(BackendApp.DefaultUrl);
        }

        var app = BackendApp.Build(builder);
        app.Lifetime.ApplicationStarted.Register(() =>
            app.Logger.LogInformation("Operator token file: {Path}", app.Services.GetRequiredService<OperatorToken>().FilePath));
        app.Run();
    }
}
