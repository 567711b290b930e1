/*
 * Assembles the web application in two steps. CreateBuilder makes the builder and has Configure
 * register the services; Build then creates the application and has Map add the middleware and
 * endpoints. Between the two a caller can still adjust the builder, as EmbeddedBackend does with
 * addresses and logging. The services are singletons made by factories, and those that keep files
 * take their folder from the one BackendOptions instance.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Mergefall.Backend;

/// <summary>Builds the web services: the time on every answer, remote values, cross-promotion, analytics and the operator side.</summary>
public static class BackendApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The largest request body Kestrel accepts; endpoints set smaller limits of their own.</summary>
    public const long MaxRequestBytes = 1024 * 1024;

    /// <summary>
    /// The arguments become configuration, so "--data x" is read as the key "data". The content
    /// root is the program's own folder, whereas a relative data folder is resolved against the
    /// working folder.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        Configure(builder);
        return builder;
    }

    /// <summary>Registers the services. Options are read from configuration when first needed, so test overrides apply.</summary>
    public static void Configure(WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.WebHost.ConfigureKestrel(o =>
        {
            // The ceiling for all endpoints; JsonBody.ReadAsync lowers it for a single request.
            o.Limits.MaxRequestBodySize = MaxRequestBytes;
            o.AddServerHeader = false;
        });
        // Synchronous reads and writes of request and response bodies throw, so handlers have to
        // use the async calls.
        builder.Services.Configure<KestrelServerOptions>(o => o.AllowSynchronousIO = false);
        // Runs when first resolved, which Map causes through OperatorToken. A malformed setting
        // therefore throws while the application is built, before it listens.
        builder.Services.AddSingleton(sp => BackendOptions.From(sp.GetRequiredService<IConfiguration>()));
        builder.Services.AddSingleton(sp => new OperatorToken(sp.GetRequiredService<BackendOptions>().DataFolder, sp.GetRequiredService<ILogger<OperatorToken>>()));
        builder.Services.AddSingleton(sp => new FaultSwitches(sp.GetRequiredService<BackendOptions>().InitialSwitches));
        builder.Services.AddSingleton(sp => new RemoteValuesFile(sp.GetRequiredService<BackendOptions>().DataFolder, sp.GetRequiredService<ILogger<RemoteValuesFile>>()));
        builder.Services.AddSingleton(sp => new CrossPromoFile(sp.GetRequiredService<BackendOptions>().DataFolder, sp.GetRequiredService<ILogger<CrossPromoFile>>()));
        builder.Services.AddSingleton(sp => new AdNetwork(sp.GetRequiredService<BackendOptions>().InitialAds));
        builder.Services.AddSingleton(sp => new AnalyticsStore(sp.GetRequiredService<BackendOptions>().DataFolder));
    }

    public static WebApplication Build(WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var app = builder.Build();
        Map(app);
        return app;
    }

    /// <summary>The middleware and endpoints, in the order they see a request.</summary>
    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);

        // Create the data folder's files at start, not on the first request, so the token file exists for the operator.
        _ = app.Services.GetRequiredService<OperatorToken>();
        _ = app.Services.GetRequiredService<RemoteValuesFile>();
        _ = app.Services.GetRequiredService<AnalyticsStore>();
        _ = app.Services.GetRequiredService<CrossPromoFile>();

        // Comes before the fault switches so that the answers they write themselves, such as a
        // forced 500, carry the Date header too.
        app.Use(DateHeader.Add);
        // Binds to the singleton, whose state is read anew for each request, so a changed switch
        // takes effect without a restart.
        app.Use(app.Services.GetRequiredService<FaultSwitches>().Apply);

        app.MapGet("/time", () => Results.Text("ok", "text/plain"));
        app.MapGet("/remote-config", RemoteValuesEndpoint.Get);
        app.MapGet("/CrossPromo/CrossPromos.json", CrossPromoEndpoints.List);
        app.MapGet("/CrossPromo/Clips/{file}", CrossPromoEndpoints.Clip);
        app.MapGet("/CrossPromo/Icons/{file}", CrossPromoEndpoints.Icon);
        app.MapPost("/analytics/batches", AnalyticsEndpoint.Post);
        app.MapGet("/ads/request", AdEndpoints.Request);

        // FaultSwitches.IsOperatorPath exempts "/" and paths under "/operator" from the faults. An
        // operator endpoint mapped elsewhere would be hit by the switches it is meant to turn off.
        app.MapGet("/", OperatorEndpoints.Page);
        app.MapGet("/operator/state", OperatorEndpoints.State);
        app.MapPost("/operator/switches", OperatorEndpoints.SetSwitches);
        app.MapPost("/operator/remote-values", OperatorEndpoints.SetRemoteValues);
        app.MapPost("/operator/form/switches", OperatorEndpoints.FormSwitches);
        app.MapPost("/operator/form/remote-value", OperatorEndpoints.FormRemoteValue);
        app.MapPost("/operator/form/cross-promos", OperatorEndpoints.FormCrossPromos);
        app.MapPost("/operator/ads", AdEndpoints.Set);
        app.MapPost("/operator/form/ads", AdEndpoints.Form);
    }

    /// <summary>
    /// The web defaults write camelCase names and match names without regard to case when reading.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
}
