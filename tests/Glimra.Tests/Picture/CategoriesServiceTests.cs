/*
 * Checks when CategoriesService hands out its categories, and that the built-in styles can be told
 * apart. Categories returns a task that completes only after Bootstrap has run and the configured
 * thumbnails exist; the tests hold back one or the other, run some frames, and then let RunUntil
 * drive the host until the task ends. The configuration is given either as a ready list or as a
 * task that the test completes or fails by hand.
 */
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Tests.Picture;

public sealed class CategoriesServiceTests
{
    [Fact]
    public void CategoriesAskedForEarlyArriveOnlyOnceBootstrapHasBuiltThem()
    {
        using var host = new HeadlessHost();
        var thumbnail = TestPictures.Solid(4, 4, 1);
        var service = new CategoriesService(new CategoriesConfig(
        [
            new CategoryConfig { id = 7, categoryName = "Sketch", categoryImage = thumbnail },
            new CategoryConfig { id = 3, categoryName = "Anime" },
        ]), host.Loop);
        // Asked for before Bootstrap; five frames give a premature answer the chance to show.
        var early = service.Categories();
        host.RunFrames(5);
        var waitedWhileAbsent = !early.IsCompleted;

        service.Bootstrap();
        var categories = host.RunUntil(early);

        Assert.True(waitedWhileAbsent);
        // The configured order is kept, 7 before 3, rather than sorted by id.
        Assert.Equal([(7, "Sketch"), (3, "Anime")], categories.Select(c => (c.id, c.name)));
        Assert.Same(thumbnail, categories[0].texture);
        Assert.Equal("", categories[1].image);
        Assert.Same(categories, host.RunUntil(service.Categories()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BootstrapBuildsTheListOnceTheThumbnailsAreMadeOrNoneWhenMakingThemFailed(bool fails)
    {
        using var host = new HeadlessHost();
        var making = new TaskCompletionSource<IReadOnlyList<CategoryConfig>>();
        var service = new CategoriesService(new CategoriesConfig(making.Task), host.Loop);
        // Here Bootstrap comes first and the thumbnails are what is missing, so the request still
        // has to wait.
        service.Bootstrap();
        var categories = service.Categories();
        host.RunFrames(5);
        Assert.False(categories.IsCompleted);

        if (fails)
            making.SetException(new InvalidOperationException("painting failed"));
        else
            making.SetResult([new CategoryConfig { id = 5, categoryName = "Pixel art", categoryImage = TestPictures.Solid(4, 4, 5) }]);

        // A failure ends in an empty list and not in an exception, so a caller that awaits the
        // categories is released either way.
        Assert.Equal(fails ? [] : [(5, "Pixel art")], host.RunUntil(categories).Select(c => (c.id, c.name)));
    }

    [Fact]
    public void TheBuiltInStylesAreEightOrMoreEachWithItsOwnThumbnail()
    {
        using var host = new HeadlessHost();
        var painting = BuiltInCategories.Create(host.Loop).Categories;
        // Painted on the thread pool, and the loop knows, so a virtual-clock host waits for it.
        Assert.Equal(1, host.Loop.PendingExternalWork);
        var styles = host.RunUntil(painting);

        Assert.True(styles.Count >= 8);
        Assert.Equal(styles.Count, styles.Select(s => s.id).Distinct().Count());
        Assert.Equal(styles.Count, styles.Select(s => s.categoryName).Distinct().Count());
        // Their smaller mip levels are made with them, down to 1x1, for the window to upload as they are.
        Assert.All(styles, s => Assert.Equal(9, s.categoryImage!.MipLevelCount));
        // Every two thumbnails differ clearly, pixel for pixel.
        for (var i = 0; i < styles.Count; i++)
        {
            for (var j = i + 1; j < styles.Count; j++)
                Assert.True(MeanDifference(styles[i].categoryImage!.Pixels!, styles[j].categoryImage!.Pixels!) > 20, $"{styles[i].categoryName} looks like {styles[j].categoryName}");
        }
    }

    /// <summary>
    /// Averages the absolute difference per byte: {10, 20} against {40, 20} gives (30 + 0) / 2 =
    /// 15, too close for the limit of 20 used above.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        // Bytes widen to int before the subtraction, so 10 - 40 is -30 and does not wrap.
        for (var i = 0; i < a.Length; i++)
            sum += Math.Abs(a[i] - b[i]);
        // The cast keeps the fraction; whole-number division would turn 20.5 into 20, which is no
        // longer above the limit.
        return sum / (double)a.Length;
    }
}
