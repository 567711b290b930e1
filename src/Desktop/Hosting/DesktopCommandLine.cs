/*
 * Turns the program's arguments into HostSettings. Run and TryParse both build a new root command
 * around the shared static options and parse with it; the parsers and validators below put their
 * complaints into the parse errors. Only a parse without errors reaches ToSettings, which relies
 * on that and checks nothing again. Run then passes the settings to its callback through the
 * command's action, while TryParse just returns them.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Mergefall.Platform;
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
        Validators = { DataFolderPath },
    };

    /// <summary>
    /// The default here is not what ends up in the settings: unless the option is typed, ToSettings
    /// takes the width from the chosen device. The same holds for the height.
    /// </summary>
    private static readonly Option<int> Width = new("--width")
    {
        Description = "Window width in pixels.",
        DefaultValueFactory = _ => HostSettings.DefaultWidth,
        CustomParser = r => Pixels(r, "--width"),
    };

    private static readonly Option<int> Height = new("--height")
    {
        Description = "Window height in pixels.",
        DefaultValueFactory = _ => HostSettings.DefaultHeight,
        CustomParser = r => Pixels(r, "--height"),
    };

    /// <summary>
    /// Without the option the value is 0, the same as with --seed 0.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed")
    {
        Description = "Seed of the game's random source, for replayable runs.",
    };

    /// <summary>
    /// The text is passed on as typed; whether it is an index or a name is not decided here.
    /// </summary>
    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "The scene to start in, by index or by name.",
        HelpName = "index|name",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run the game loop on a fixed step without a window.",
    };

    /// <summary>
    /// Nullable, so that a run without the option (null) differs from --seconds 0.
    /// </summary>
    private static readonly Option<double?> Seconds = new("--seconds")
    {
        Description = "With --headless: game seconds to run before exiting.",
        HelpName = "N",
        CustomParser = r => Duration(r, "--seconds"),
    };

    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the window at --quit-after seconds (default 1), then exit.",
        HelpName = "path",
        Validators = { r => Named(r, "--screenshot needs a file path.") },
    };

    private static readonly Option<double?> QuitAfter = new("--quit-after")
    {
        Description = "Close the window after this many seconds.",
        HelpName = "seconds",
        CustomParser = r => Duration(r, "--quit-after"),
    };

    private static readonly Option<string?> Services = new("--services")
    {
        Description = "Address of the game's web services (default: the embedded backend).",
        HelpName = "url",
        Validators = { r => HttpAddress(r, "--services") },
    };

    private static readonly Option<string?> TimeServer = new("--time-server")
    {
        Description = "Address of the time server (default: the embedded backend).",
        HelpName = "url",
        Validators = { r => HttpAddress(r, "--time-server") },
    };

    private static readonly Option<bool> Bot = new("--bot")
    {
        Description = "Let an automatic player drive the game.",
    };

    private static readonly Option<bool> Demo = new("--demo")
    {
        Description = "Show the host's own demonstration scene instead of the game.",
    };

    private static readonly Option<bool> Msaa = new("--msaa")
    {
        Description = "Smooth edges with 4x multisampling.",
    };

    private static readonly Option<bool> Hidden = new("--hidden")
    {
        Description = "Open the window hidden (it still renders and takes screenshots).",
    };

    private static readonly Option<DeviceKind> Device = new("--device")
    {
        Description = "The device the window stands for: phone (540 x 960), tablet (720 x 960) or notch (450 x 975, with a notch and a home bar outside the safe area). --width and --height still set the size.",
        HelpName = "phone|tablet|notch",
        CustomParser = ParseDevice,
    };

    private static readonly Option<string?> BalanceReportOption = new("--balance-report")
    {
        Description = "With --headless --bot: write a CSV per game minute and a chart of the run's economy to this folder.",
        HelpName = "folder",
        Validators = { r => Named(r, "--balance-report needs a folder.") },
    };

    private static readonly Option<SystemLanguage?> LanguageOption = new("--language")
    {
        Description = "Play in this language instead of the system's: a language code such as en, de, fr, es, tr.",
        HelpName = "code",
        CustomParser = Language,
    };

    /// <summary>
    /// Null when not given; the default of 1 in the help text is not filled in here.
    /// </summary>
    private static readonly Option<double?> AdFill = new("--ad-fill")
    {
        Description = "Share of ad requests the embedded backend's ad network fills, from 0 to 1 (default 1).",
        HelpName = "share",
        CustomParser = Share,
    };

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the settings; returns the exit code.</summary>
    public static int Run(string[] args, Func<HostSettings, int> run, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        var root = Build();
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            // The console is reached only when needed: its first use costs the start-up milliseconds.
            error ??= Console.Error;
            foreach (var e in parse.Errors)
            {
                error.WriteLine("mergefall: " + e.Message);
            }

            error.WriteLine("Try 'mergefall --help'.");
            return UsageError;
        }

        // Stays 0 when --help or --version is answered, because those have their own actions and
        // run is not called.
        var exit = 0;
        // The action is set on the same command object that was parsed, and before Invoke, which
        // looks it up there. Setting it only after the error check means run never sees settings
        // from a bad command line.
        root.SetAction(result =>
        {
            exit = run(ToSettings(result));
            return exit;
        });
        // When run returns 3, Invoke returns 3 as well. A code other than 0 from Invoke wins, so a
        // failure reported by the library itself is not hidden by an exit that is still 0.
        var code = parse.Invoke();
        return code != 0 ? code : exit;
    }

    /// <summary>Parses without running: the settings, or null with the messages written to <paramref name="error"/>.</summary>
    public static HostSettings? TryParse(string[] args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Nothing is invoked here, so --help and --version print nothing on this path. The
        // messages also go out bare, without the program name and the hint that Run adds.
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
        // An option is recognised only when it is in this list; a new one needs its field, an
        // entry here and a line in ToSettings.
        var root = new RootCommand("Mergefall: merge bricks, drop balls, break cubes.")
        {
            DataDir, Width, Height, Seed, SceneOption, Headless, Seconds, Screenshot, QuitAfter, Services, TimeServer, Bot, Demo, Msaa, Hidden, Device, BalanceReportOption, LanguageOption, AdFill,
        };

        // The options are shared by every parse and carry their own checks from their creation; the command is new
        // for each parse, so its check of how options go together is added once to it.
        root.Validators.Add(r =>
        {
            var headless = r.GetValue(Headless);
            // A result exists only when the option was typed, since --seconds has no default
            // value. Asking for the result rather than the value also catches --seconds with a bad
            // number. Each check adds its own error, so one parse can report several wrong
            // combinations.
            if (r.GetResult(Seconds) != null && !headless)
            {
                r.AddError("--seconds is for --headless runs; use --quit-after with a window.");
            }

            if (headless && r.GetResult(Screenshot) != null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            // Both switches are required: --balance-report out --headless is still refused without
            // --bot.
            if (r.GetResult(BalanceReportOption) != null && (!headless || !r.GetValue(Bot)))
            {
                r.AddError("--balance-report reports a bot's headless run; use it with --headless and --bot.");
            }

            // This asks for the value, not for the presence, so --headless --hidden false is
            // accepted.
            if (headless && r.GetValue(Hidden))
            {
                r.AddError("--hidden needs a window; it cannot be used with --headless.");
            }
        });
        return root;
    }

    /// <summary>
    /// Refuses an empty or blank value, such as --screenshot "", which the parser itself takes as a
    /// value.
    /// </summary>
    private static void Named(OptionResult r, string message)
    {
        if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
        {
            r.AddError(message);
        }
    }

    private static HostSettings ToSettings(ParseResult r)
    {
        var screenshot = r.GetValue(Screenshot);
        var quitAfter = r.GetValue(QuitAfter);
        // A screenshot needs a moment to be taken. With --screenshot a.png alone QuitAfter becomes
        // 1; with --quit-after 3 added it stays 3; with neither option it stays null.
        if (screenshot != null && quitAfter == null)
        {
            quitAfter = 1.0;
        }

        var headless = r.GetValue(Headless);
        var device = r.GetValue(Device);
        var (defaultWidth, defaultHeight) = VirtualDevice.DefaultSize(device);
        // Width and height have default factories, so they have a result even when not typed;
        // Implicit tells the two apart. Each side is decided alone: going by the sizes in the
        // --device help, --device tablet --width 800 gives 800 x 960.
        return new HostSettings
        {
            Width = r.GetResult(Width) is { Implicit: false } ? r.GetValue(Width) : defaultWidth,
            Height = r.GetResult(Height) is { Implicit: false } ? r.GetValue(Height) : defaultHeight,
            Device = device,
            Scene = r.GetValue(SceneOption),
            Seconds = r.GetValue(Seconds),
            ScreenshotPath = screenshot,
            QuitAfter = quitAfter,
            Hidden = r.GetValue(Hidden),
            Demo = r.GetValue(Demo),
            Msaa = r.GetValue(Msaa),
            BalanceReportFolder = r.GetValue(BalanceReportOption),
            Language = r.GetValue(LanguageOption),
            AdFill = r.GetValue(AdFill),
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

    private static double? Share(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Both ends are allowed. NaN needs its own test because it is neither below 0 nor above 1.
        // The invariant culture makes 0.5 valid and 0,5 invalid whatever the system's language.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v is < 0 or > 1 || double.IsNaN(v))
        {
            r.AddError($"--ad-fill must be a share from 0 to 1 (got \"{text}\").");
            return null;
        }

        return v;
    }

    /// <summary>
    /// The constructor throws on malformed text, so this depends on HttpAddress having accepted the
    /// same text during the parse. Null stays null and means that no address was given.
    /// </summary>
    private static Uri? ToUri(string? text) => text == null ? null : new Uri(text, UriKind.Absolute);

    private static int Pixels(ArgumentResult r, string name)
    {
        const int Min = 16;
        const int Max = 16384;
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // 16 and 16384 pass; 15, 540.5 and a number too large for an int fail.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < Min || v > Max)
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be a whole number of pixels from {Min} to {Max} (got \"{text}\")."));
        }

        // After an error this may be 0 or out of range, but the recorded error keeps it out of the
        // settings.
        return v;
    }

    private static DeviceKind ParseDevice(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The match is exact, so Phone with a capital is refused. The Phone returned in the
        // default case only satisfies the return type, as the error stops the parse from being
        // used.
        switch (text)
        {
            case "phone":
                return DeviceKind.Phone;
            case "tablet":
                return DeviceKind.Tablet;
            case "notch":
                return DeviceKind.Notch;
            default:
                r.AddError($"--device must be phone, tablet or notch (got \"{text}\").");
                return DeviceKind.Phone;
        }
    }

    private static double? Duration(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Zero is allowed and there is no upper limit, so infinity must be excluded by name: 1e999
        // parses successfully, as infinity.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || double.IsNaN(v) || double.IsInfinity(v))
        {
            r.AddError($"{name} must be a number of seconds of at least 0 (got \"{text}\").");
            return null;
        }

        return v;
    }

    private static void DataFolderPath(OptionResult r)
    {
        // The file system's limits: 4096 bytes for a whole path, 255 for one name in it.
        const int MaxPath = 4095;
        const int MaxName = 255;
        var text = r.GetValueOrDefault<string?>();
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError("--data-dir needs a folder path (got an empty one).");
            return;
        }

        // The limits count UTF-8 bytes, not characters: a folder name of 200 letters é takes 400
        // bytes and is refused. Both kinds of slash separate names, and the text is measured as
        // typed, without being expanded to a full path.
        var tooLongName = Array.Exists(text.Split('/', '\\'), n => System.Text.Encoding.UTF8.GetByteCount(n) > MaxName);
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MaxPath || tooLongName)
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"--data-dir is too long ({text.Length} characters): a path may have {MaxPath} bytes and each folder name in it {MaxName}."));
        }
    }

    private static SystemLanguage? Language(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var language = LanguageDetector.FromLocale(text);
        // No match and Unknown are both refused, so a language in the settings is a real one. Null
        // without an error arises only when the option is absent.
        if (language is null or SystemLanguage.Unknown)
        {
            r.AddError($"--language must be a language code such as en, de, fr, es or tr (got \"{text}\").");
            return null;
        }

        return language;
    }

    private static void HttpAddress(OptionResult r, string name)
    {
        var text = r.GetValueOrDefault<string?>();
        if (text == null)
        {
            return;
        }

        // Being absolute is not enough: localhost:8080 parses as an absolute address whose scheme
        // is localhost, and only the scheme test refuses it.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.AddError($"{name} must be an http or https address (got \"{text}\").");
        }
    }
}
