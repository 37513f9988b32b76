using Glimra.Desktop.Hosting;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Showcase;

internal static class ShowcaseScene
{
    public static IDisposable? Setup(HostServices host) => null;

    public static IDisposable? SetupUntilTheAppIsComposed(HostServices host)
    {
        Log.Info("The app is not part of this build yet; showing the UI showcase.");
        return Setup(host);
    }
}
