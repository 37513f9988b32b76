using System.Security.Cryptography;

namespace Glimra.Services.Database;

/// <summary>
/// Keys for <c>POST</c> (Firebase "push"): 8 characters of time then 12 random ones, in an
/// alphabet that sorts like the characters themselves, so later keys sort after earlier ones, also
/// within one millisecond (the random part then counts up).
/// </summary>
internal sealed class PushIdGenerator
{
    private const string kAlphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private readonly int[] _random = new int[12];
    private long _lastTime = -1;

    public PushIdGenerator(TimeProvider time) => _time = time;

    public string Next()
    {
        lock (_lock)
        {
            var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            if (now <= _lastTime)
            {
                // Same (or an earlier) millisecond: keep the time part and count the random part up.
                now = _lastTime;
                var i = _random.Length - 1;
                for (; i >= 0 && _random[i] == kAlphabet.Length - 1; i--)
                    _random[i] = 0;
                if (i >= 0)
                    _random[i]++;
            }
            else
            {
                for (var i = 0; i < _random.Length; i++)
                    _random[i] = RandomNumberGenerator.GetInt32(kAlphabet.Length);
            }
            _lastTime = now;
            Span<char> id = stackalloc char[20];
            var time = now;
            for (var i = 7; i >= 0; i--)
            {
                id[i] = kAlphabet[(int)(time % kAlphabet.Length)];
                time /= kAlphabet.Length;
            }
            for (var i = 0; i < _random.Length; i++)
                id[8 + i] = kAlphabet[_random[i]];
            return new string(id);
        }
    }
}
