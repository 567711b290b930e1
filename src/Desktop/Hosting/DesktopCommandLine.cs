using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The command line of <c>mergefall</c>. A bad option prints what is wrong and exits with 2;
/// <c>--help</c> and <c>--version</c> exit with 0.
/// </summary>
internal static class DesktopCommandLine
{
    public const int UsageError = 2;

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for preferences, saved games, analytics and the log (default: the user's local application data folder + Mergefall).",
        HelpName = "folder",
    };

    private static readonly Option<int> Width = new("--width")
    {
        Description = "Window width in pixels.",
        DefaultValueFactory = _ => HostSettings.DefaultWidth,
    };

    private static readonly Option<int> Height = new("--height")
    {
        Description = "Window height in pixels.",
        DefaultValueFactory = _ => HostSettings.DefaultHeight,
    };

    private static readonly Option<int> Seed = new("--seed")
    {
        Description = "Seed of the game's random source, for replayable runs.",
    };

    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "The scene to start in, by index or by name.",
        HelpName = "index|name",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run the game loop on a fixed step without a window.",
    };

    private static readonly Option<double?> Seconds = new("--seconds")
    {
        Description = "With --headless: game seconds to run before exiting.",
        HelpName = "N",
    };

    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the window at --quit-after seconds (default 1), then exit.",
        HelpName = "path",
    };

    private static readonly Option<double?> QuitAfter = new("--quit-after")
    {
        Description = "Close the window after this many seconds.",
        HelpName = "seconds",
    };

    private static readonly Option<string?> Services = new("--services")
    {
        Description = "Address of the game's web services (default: the embedded backend).",
        HelpName = "url",
    };

    private static readonly Option<string?> TimeServer = new("--time-server")
    {
        Description = "Address of the time server (default: the embedded backend).",
        HelpName = "url",
    };

    private static readonly Option<bool> Bot = new("--bot")
    {
        Description = "Let an automatic player drive the game.",
    };

    private static readonly Option<bool> Hidden = new("--hidden")
    {
        Description = "Open the window hidden (it still renders and takes screenshots).",
    };

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the settings; returns the exit code.</summary>
    public static int Run(string[] args, Func<HostSettings, int> run, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        error ??= Console.Error;
        var root = Build();
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors)
            {
                error.WriteLine("mergefall: " + e.Message);
            }

            error.WriteLine("Try 'mergefall --help'.");
            return UsageError;
        }

        var exit = 0;
        root.SetAction(result =>
        {
            exit = run(ToSettings(result));
            return exit;
        });
        var code = parse.Invoke();
        return code != 0 ? code : exit;
    }

    /// <summary>Parses without running: the settings, or null with the messages written to <paramref name="error"/>.</summary>
    public static HostSettings? TryParse(string[] args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var parse = Build().Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors)
            {
                error.WriteLine(e.Message);
            }

            return null;
        }

        return ToSettings(parse);
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Mergefall: merge bricks, drop balls, break cubes.")
        {
            DataDir, Width, Height, Seed, SceneOption, Headless, Seconds, Screenshot, QuitAfter, Services, TimeServer, Bot, Hidden,
        };
        Width.Validators.Add(r => Positive(r, Width, 16, 16384));
        Height.Validators.Add(r => Positive(r, Height, 16, 16384));
        Seconds.Validators.Add(r => NonNegative(r, r.GetValueOrDefault<double?>(), "--seconds"));
        QuitAfter.Validators.Add(r => NonNegative(r, r.GetValueOrDefault<double?>(), "--quit-after"));
        Services.Validators.Add(r => HttpAddress(r, "--services"));
        TimeServer.Validators.Add(r => HttpAddress(r, "--time-server"));
        Screenshot.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError("--screenshot needs a file path.");
            }
        });
        root.Validators.Add(r =>
        {
            var headless = r.GetValue(Headless);
            if (r.GetResult(Seconds) != null && !headless)
            {
                r.AddError("--seconds is for --headless runs; use --quit-after with a window.");
            }

            if (headless && r.GetResult(Screenshot) != null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (headless && r.GetValue(Hidden))
            {
                r.AddError("--hidden needs a window; it cannot be used with --headless.");
            }
        });
        return root;
    }

    private static HostSettings ToSettings(ParseResult r)
    {
        var screenshot = r.GetValue(Screenshot);
        var quitAfter = r.GetValue(QuitAfter);
        if (screenshot != null && quitAfter == null)
        {
            quitAfter = 1.0;
        }

        var headless = r.GetValue(Headless);
        return new HostSettings
        {
            Width = r.GetValue(Width),
            Height = r.GetValue(Height),
            Scene = r.GetValue(SceneOption),
            Seconds = r.GetValue(Seconds),
            ScreenshotPath = screenshot,
            QuitAfter = quitAfter,
            Hidden = r.GetValue(Hidden),
            Launch = new LaunchSettings
            {
                DataDirectory = r.GetValue(DataDir),
                Seed = r.GetValue(Seed),
                ServicesUrl = ToUri(r.GetValue(Services)),
                TimeServerUrl = ToUri(r.GetValue(TimeServer)),
                Bot = r.GetValue(Bot),
                Headless = headless,
            },
        };
    }

    private static Uri? ToUri(string? text) => text == null ? null : new Uri(text, UriKind.Absolute);

    private static void Positive(OptionResult r, Option<int> option, int min, int max)
    {
        var v = r.GetValueOrDefault<int>();
        if (v < min || v > max)
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} must be between {min} and {max} pixels (got {v})."));
        }
    }

    private static void NonNegative(OptionResult r, double? value, string name)
    {
        if (value is { } v && (v < 0 || double.IsNaN(v) || double.IsInfinity(v)))
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be a number of seconds of at least 0 (got {v})."));
        }
    }

    private static void HttpAddress(OptionResult r, string name)
    {
        var text = r.GetValueOrDefault<string?>();
        if (text == null)
        {
            return;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.AddError($"{name} must be an http or https address (got \"{text}\").");
        }
    }
}
