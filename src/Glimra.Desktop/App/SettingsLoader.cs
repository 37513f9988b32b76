/*
 * Layers the configuration sources in one builder and binds the merged result onto a fresh
 * AppSettings, so a setting that no source names keeps the value that class gives it.
 */
using Glimra.Engine.Logging;
using Glimra.Frame;
using Microsoft.Extensions.Configuration;

namespace Glimra.Desktop.App;

/// <summary>
/// The build's settings: glimra.settings.json beside the executable, then a --settings file, then
/// GLIMRA__-prefixed environment variables, later ones winning.
/// </summary>
internal static class SettingsLoader
{
    public const string FileName = "glimra.settings.json";

    public static AppSettings Load(string? overrideFile)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, FileName), optional: true);
        if (overrideFile is not null)
        {
            if (!File.Exists(overrideFile))
                throw new FileNotFoundException($"The settings file \"{overrideFile}\" does not exist.", overrideFile);
            // Made absolute because the builder resolves relative paths against the executable's
            // folder, while the check above used the current directory.
            builder.AddJsonFile(Path.GetFullPath(overrideFile), optional: false);
        }

        var settings = new AppSettings();
        // The prefix is stripped and a double underscore separates levels: GLIMRA__A__B sets A:B.
        builder.AddEnvironmentVariables("GLIMRA__").Build().Bind(settings);
        Log.Info($"Settings read{(overrideFile is null ? "" : " with " + overrideFile)}");
        return settings;
    }
}
