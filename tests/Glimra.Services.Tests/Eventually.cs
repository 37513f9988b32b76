namespace Glimra.Services.Tests;

/// <summary>Waits for work that runs on its own (the avatar backend) by polling, with a deadline instead of a sleep.</summary>
internal static class Eventually
{
    public static async Task<T> Until<T>(Func<T> probe, Func<T, bool> done, string what, int timeoutMs = 20000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            var value = probe();
            if (done(value))
                return value;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Timed out waiting for {what}; last value: {value}");
            await Task.Delay(10);
        }
    }
}
