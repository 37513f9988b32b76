using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Showcase;

namespace Glimra.Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        DesktopCommandLine.Build(Run).Parse(args).Invoke();

    private static int Run(DesktopOptions options)
    {
        OwnerOnlyFiles.ForThisProcess();
        if (options.Showcase)
            return new DesktopHost(options, ShowcaseScene.Setup).Run();
        var (beforeWindow, setup) = AppScene.StartEarly(options);
        return new DesktopHost(options, setup) { BeforeWindow = beforeWindow, LaunchScreen = LaunchScreen.Draw, ProfileStartup = true }.Run();
    }
}
