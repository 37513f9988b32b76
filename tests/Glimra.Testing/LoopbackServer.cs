using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimra.Testing;

/// <summary>
/// A small scriptable HTTP/1.1 server on 127.0.0.1 for tests that speak HTTP: answers come from a
/// script (in the order requests arrive), a rule of the test or the default answer, and every request is recorded with
/// its headers, body and arrival time. Bodies are read by "Content-Length"; connections are kept
/// alive between requests as HTTP/1.1 allows. Its port is one no other test server of the process
/// has, before or after (<see cref="LoopbackPorts"/>).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private const int MaxHeadBytes = 64 * 1024;
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(10);
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener _listener = LoopbackPorts.Listen();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private readonly Queue<LoopbackResponse> _script = new();
    private readonly List<RecordedRequest> _requests = [];
    private readonly List<Waiter> _waiters = [];
    private readonly TimeProvider _clock;
    private readonly TimeSpan _waitLimit;
    private readonly Task _accepting;

    /// <param name="clock">Stamps <see cref="RecordedRequest.ReceivedAt"/>; a test's virtual clock fits.</param>
    /// <param name="waitLimit">How long, in real time, <see cref="WhenReceived"/> waits before it fails; a minute unless given.</param>
    public LoopbackServer(TimeProvider? clock = null, TimeSpan? waitLimit = null)
    {
        _clock = clock ?? TimeProvider.System;
        _waitLimit = waitLimit ?? TimeSpan.FromSeconds(60);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Answers a request before the script does, for peers whose answer depends on the request
    /// (a path that fails while another works); null leaves the request to the script. Called off the test's thread.
    /// </summary>
    public Func<RecordedRequest, LoopbackResponse?>? Answer { get; set; }

    /// <summary>The answer once the script has run out.</summary>
    public LoopbackResponse DefaultResponse { get; set; } = LoopbackResponse.Empty();

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>Answers for the next requests, in arrival order.</summary>
    public void Enqueue(params LoopbackResponse[] responses)
    {
        lock (_gate)
        {
            foreach (var response in responses)
                _script.Enqueue(response);
        }
    }

    /// <summary>
    /// Completes once <paramref name="count"/> requests have arrived, or fails with a
    /// <see cref="TimeoutException"/> when they have not within the wait limit of real time. It completes
    /// through the caller's synchronization context, so a headless host that waits for posted work wakes up.
    /// </summary>
    public Task WhenReceived(int count)
    {
        Waiter waiter;
        lock (_gate)
        {
            if (_requests.Count >= count)
                return Task.CompletedTask;
            waiter = new Waiter(count, SynchronizationContext.Current);
            _waiters.Add(waiter);
            waiter.Expiry.Token.Register(() => GiveUp(waiter));
            // Real time, not the test's clock: a virtual clock that stands still must not leave the wait without end.
            // Started only once the waiter is listed: a limit that ran out before would find nothing to give up.
            waiter.Expiry.CancelAfter(_waitLimit);
        }

        return waiter.Source.Task;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // The listening socket is closed once its pending accept has given up: only then does
        // the port refuse, so the next test never finds this server still listening.
        _accepting.Wait(CloseLimit);
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a connection held by a gate or a stall does not keep others from
            // being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var reader = new ConnectionReader(stream);
            try
            {
                while (await ReadRequest(reader).ConfigureAwait(false) is { } request)
                {
                    // Recording comes before the gate and the delay, so WhenReceived can complete
                    // while the answer is still held back, and a test can then open the gate.
                    var response = Record(request);
                    if (response.Gate is not null)
                        await response.Gate.WaitAsync(_stop.Token).ConfigureAwait(false);
                    if (response.Delay > TimeSpan.Zero)
                        await Task.Delay(response.Delay, _stop.Token).ConfigureAwait(false);
                    if (response.Fault == LoopbackFault.Drop)
                        return;
                    if (response.Fault is LoopbackFault.Silent or LoopbackFault.HeadThenSilence or LoopbackFault.Trickle)
                    {
                        await Stall(stream, response).ConfigureAwait(false);
                        return;
                    }

                    await Write(stream, response).ConfigureAwait(false);
                    // Half a body was sent under a Content-Length for the whole, so the connection
                    // cannot carry another answer.
                    if (response.Fault == LoopbackFault.DropMidBody
                        || string.Equals(request.Header("Connection"), "close", StringComparison.OrdinalIgnoreCase))
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the client went away or the server stops
            }
        }
    }

    private async Task<RecordedRequest?> ReadRequest(ConnectionReader reader)
    {
        var head = await reader.ReadUntil(HeadEnd, MaxHeadBytes, _stop.Token).ConfigureAwait(false);
        if (head is null)
            return null;
        var lines = Encoding.Latin1.GetString(head).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3)
            throw new IOException($"Bad request line: {lines[0]}");
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            // Splitting at the first colon keeps later ones in the value: "Host: localhost:5000"
            // gives "Host" and "localhost:5000".
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }

        // The pair is a struct, so without such a header FirstOrDefault yields a default pair
        // whose Value is null, and the body counts as empty.
        var length = headers.FirstOrDefault(h => string.Equals(h.Key, "Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        var body = length is null ? [] : await reader.ReadExactly(int.Parse(length, CultureInfo.InvariantCulture), _stop.Token).ConfigureAwait(false);
        return new RecordedRequest(requestLine[0], requestLine[1], headers, body, _clock.GetUtcNow());
    }

    private LoopbackResponse Record(RecordedRequest request)
    {
        List<Waiter> due;
        LoopbackResponse response;
        lock (_gate)
        {
            _requests.Add(request);
            response = Answer?.Invoke(request) ?? (_script.TryDequeue(out var scripted) ? scripted : DefaultResponse);
            due = [.. _waiters.Where(w => w.Count <= _requests.Count)];
            _waiters.RemoveAll(due.Contains);
        }

        foreach (var waiter in due)
        {
            waiter.Expiry.Dispose();
            waiter.Complete(null);
        }

        return response;
    }

    /// <summary>
    /// Runs when the waiter's Expiry fires. A failed removal means Record has already claimed the
    /// waiter, so its success stands.
    /// </summary>
    private void GiveUp(Waiter waiter)
    {
        int arrived;
        lock (_gate)
        {
            if (!_waiters.Remove(waiter))
                return;
            arrived = _requests.Count;
        }

        waiter.Complete(new TimeoutException(
            $"{waiter.Count} {(waiter.Count == 1 ? "request" : "requests")} did not reach the loopback server at {BaseUrl} within {_waitLimit} of real time; {arrived} arrived."));
    }

    /// <summary>Holds the exchange the way the fault says, never longer than its stall limit, then closes.</summary>
    private async Task Stall(NetworkStream stream, LoopbackResponse response)
    {
        // Either the stall limit or Dispose cancels this token; the pending call then throws
        // OperationCanceledException, which Serve swallows before the connection closes.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(response.StallLimit);
        if (response.Fault != LoopbackFault.Silent)
            await WriteHead(stream, response, limit.Token).ConfigureAwait(false);
        if (response.Fault == LoopbackFault.Trickle)
        {
            // The body of LoopbackResponse.Stalled is 194 bytes, so at one second per byte it
            // would take 194 seconds, and the default limit of 120 cuts it off first.
            for (var i = 0; i < response.Body.Length; i++)
            {
                await stream.WriteAsync(response.Body.AsMemory(i, 1), limit.Token).ConfigureAwait(false);
                await Task.Delay(response.TrickleInterval, limit.Token).ConfigureAwait(false);
            }

            return;
        }

        // Silence: wait for the client to leave (a read of nothing) or the limit.
        var scratch = new byte[256];
        // Bytes the client still sends are read and thrown away; a read of zero means it closed
        // its side.
        while (await stream.ReadAsync(scratch, limit.Token).ConfigureAwait(false) > 0)
        {
        }
    }

    private async Task Write(NetworkStream stream, LoopbackResponse response)
    {
        await WriteHead(stream, response, _stop.Token).ConfigureAwait(false);
        // Integer division rounds down: a body of 5 bytes sends 2, and a body of 1 byte sends
        // none.
        var body = response.Fault == LoopbackFault.DropMidBody ? response.Body.AsMemory(0, response.Body.Length / 2) : response.Body;
        await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    private static async Task WriteHead(NetworkStream stream, LoopbackResponse response, CancellationToken cancel)
    {
        // Content-Length states the full body even when a fault sends less, which is how the
        // client can tell that the answer was cut short.
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {response.Status} {response.ReasonPhrase}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Type: {response.ContentType}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {response.Body.Length}\r\n")
            .Append("\r\n")
            .ToString();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head), cancel).ConfigureAwait(false);
    }

    private sealed class Waiter(int count, SynchronizationContext? context)
    {
        public int Count { get; } = count;

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenSource Expiry { get; } = new();

        public void Complete(Exception? failure)
        {
            if (context is null)
                Finish(failure);
            else
                context.Post(_ => Finish(failure), null);
        }

        private void Finish(Exception? failure)
        {
            if (failure is null)
                Source.TrySetResult();
            else
                Source.TrySetException(failure);
        }
    }

    /// <summary>Buffered reads of one connection: the head up to its blank line, then the body by length.</summary>
    private sealed class ConnectionReader(Stream stream)
    {
        /// <summary>
        /// Unread bytes lie from _start up to, but not including, _end. What one read leaves over
        /// stays here for the next, such as a body that came along with its head.
        /// </summary>
        private byte[] _buffer = new byte[16 * 1024];
        private int _start;
        private int _end;

        /// <summary>The bytes before <paramref name="marker"/>, the marker consumed; null when the peer closed first.</summary>
        public async Task<byte[]?> ReadUntil(byte[] marker, int limit, CancellationToken cancel)
        {
            // Counts from _start, not from the buffer's beginning, so it stays right when Fill
            // moves the unread bytes.
            var searched = 0;
            while (true)
            {
                var found = _buffer.AsSpan(_start + searched, _end - _start - searched).IndexOf(marker);
                if (found >= 0)
                {
                    var result = _buffer.AsSpan(_start, searched + found).ToArray();
                    _start += searched + found + marker.Length;
                    return result;
                }

                // Skips what was searched but keeps the last bytes, one fewer than the marker has,
                // as the marker may be split between reads: with 10 unread bytes and a 4-byte
                // marker the next search begins at 7.
                searched = Math.Max(0, _end - _start - marker.Length + 1);
                if (_end - _start > limit)
                    throw new IOException("Request head too long.");
                if (!await Fill(cancel).ConfigureAwait(false))
                    return null;
            }
        }

        public async Task<byte[]> ReadExactly(int count, CancellationToken cancel)
        {
            var result = new byte[count];
            var copied = 0;
            while (copied < count)
            {
                if (_start == _end && !await Fill(cancel).ConfigureAwait(false))
                    throw new IOException("The peer closed the connection inside a body.");
                var take = Math.Min(count - copied, _end - _start);
                _buffer.AsSpan(_start, take).CopyTo(result.AsSpan(copied));
                _start += take;
                copied += take;
            }

            return result;
        }

        /// <summary>
        /// Reads more bytes behind the unread ones; false means the peer closed. Moving the unread
        /// bytes to the front first reuses consumed space before the buffer has to grow.
        /// </summary>
        private async Task<bool> Fill(CancellationToken cancel)
        {
            if (_start > 0)
            {
                _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
                _end -= _start;
                _start = 0;
            }

            // With no room left, the read would get an empty span and return zero, which looks
            // like a closed peer, so a full 16 KB buffer becomes 32 KB.
            if (_end == _buffer.Length)
                Array.Resize(ref _buffer, _buffer.Length * 2);
            var read = await stream.ReadAsync(_buffer.AsMemory(_end), cancel).ConfigureAwait(false);
            _end += read;
            return read > 0;
        }
    }
}
