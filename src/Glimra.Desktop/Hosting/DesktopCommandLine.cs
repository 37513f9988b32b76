/*
 * Declares the options and turns a successful parse into one DesktopOptions, which goes to the
 * caller's run delegate; the number that delegate returns becomes the exit code. Size and
 * positive-number options go through custom parsers, which report bad input on the parse result
 * instead of throwing. An error recorded there makes the library print it and skip the action, so
 * run sees only accepted values.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Glimra.Desktop.Hosting;

/// <summary>The executable's command line.</summary>
internal static class DesktopCommandLine
{
    /// <summary>
    /// A new option has to be declared, listed in the root command and copied into DesktopOptions;
    /// unlisted, it is rejected as unknown.
    /// </summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the app's data and its log.", HelpName = "DIR" };
        var picturesDir = new Option<string?>("--pictures-dir")
        {
            Description = "Folder pictures are saved to and picked from (default: the Pictures folder).",
            HelpName = "DIR",
        };
        var window = new Option<WindowSize>("--window")
        {
            Description = "Window size in pixels.",
            HelpName = "WxH",
            DefaultValueFactory = _ => WindowSize.Default,
            CustomParser = ParseWindowSize,
        };
        var exitAfter = new Option<double?>("--exit-after")
        {
            Description = "Quit after this many seconds, as if the window were closed.",
            HelpName = "SECONDS",
            CustomParser = r => ParsePositive<double>(r, double.TryParse),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG before quitting.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window; logs go to the console." };
        var showcase = new Option<bool>("--showcase") { Description = "Show every UI widget instead of the app." };
        var settings = new Option<string?>("--settings") { Description = "Settings file overriding the one beside the executable.", HelpName = "FILE" };
        // Has no custom parser, so unlike the two counts checked by ParsePositive it accepts zero.
        var notification = new Option<int?>("--notification-id") { Description = "The reminder the app was opened from.", HelpName = "N" };
        var measure = new Option<int?>("--measure-frames")
        {
            Description = "Measure this many frames, print CPU time and allocations per frame, then quit.",
            HelpName = "N",
            CustomParser = r => ParsePositive<int>(r, int.TryParse),
        };

        var root = new RootCommand("Glimra: a picture app in a desktop window.")
        {
            dataDir, picturesDir, window, exitAfter, screenshot, headless, showcase, settings, notification, measure,
        };
        // Absent options read as null or false. The pattern on ExitAfter keeps an absent limit
        // null instead of making it zero; 2.5 becomes a TimeSpan of two and a half seconds.
        root.SetAction(result => run(new DesktopOptions
        {
            DataDir = result.GetValue(dataDir),
            PicturesDir = result.GetValue(picturesDir),
            Window = result.GetValue(window),
            ExitAfter = result.GetValue(exitAfter) is { } seconds ? TimeSpan.FromSeconds(seconds) : null,
            Screenshot = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            Showcase = result.GetValue(showcase),
            SettingsFile = result.GetValue(settings),
            NotificationId = result.GetValue(notification),
            MeasureFrames = result.GetValue(measure),
        }));
        return root;
    }

    private static WindowSize ParseWindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
        if (WindowSize.TryParse(text, out var size))
            return size;
        result.AddError($"--window expects WIDTHxHEIGHT in pixels, such as 450x900; got \"{text}\".");
        // Only satisfies the return type; the error added above is what stops the run.
        return WindowSize.Default;
    }

    /// <summary>
    /// Lets double.TryParse and int.TryParse be passed as method groups to the same helper.
    /// </summary>
    private delegate bool TryParseNumber<T>(string text, NumberStyles styles, IFormatProvider culture, out T value);

    private static T? ParsePositive<T>(ArgumentResult result, TryParseNumber<T> tryParse)
        where T : struct, IComparable<T>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The invariant culture reads "1.5" alike on every machine. Zero and negatives fail the
        // comparison, as does NaN, which CompareTo sorts below every number. For int, the Float
        // style accepts "1e2" as 100 but refuses "2.5".
        if (tryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value.CompareTo(default) > 0)
            return value;
        var option = (result.Parent as OptionResult)?.Option.Name ?? "The option";
        result.AddError($"{option} expects a number greater than zero; got \"{text}\".");
        return null;
    }
}
