using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Showcase;

namespace Glimra.Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        DesktopCommandLine.Build(options => new DesktopHost(options, SceneFor(options)).Run()).Parse(args).Invoke();

    private static SceneSetup SceneFor(DesktopOptions options) =>
        options.Showcase ? ShowcaseScene.Setup : AppScene.Setup;
}
