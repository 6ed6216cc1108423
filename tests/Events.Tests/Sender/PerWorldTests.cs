/*
 * Shows that state reached through static members belongs to the current world, not to the
 * process. The tests build two worlds, switch between them with MakeCurrent, change something in
 * one and look for it in the other. MakeCurrent has to come before each static call, because that
 * call answers for whichever world is current. The certificate test adds a small TLS server that
 * keeps connections open, so a connection shared between worlds would be noticed.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using FourSides.Engine;

namespace Zelvo.GameEventProto.Tests.Sender;

// Two worlds in one process (tests side by side, a host that replaces its world) share nothing of the library.
public sealed class PerWorldTests
{
    [Fact]
    public void Each_world_finds_its_own_sender_and_hears_only_its_own_sharing_switch()
    {
        using var a = new SenderHarness();
        using var b = new SenderHarness();
        // Unreachable worlds keep their events in their stores, where the effect of the sharing
        // switch can be seen.
        a.Net.Reachable = b.Net.Reachable = false;
        a.T.World.MakeCurrent();
        var inA = a.AddSender();
        b.T.World.MakeCurrent();
        var inB = b.AddSender();

        // If the lookup were shared by the process, the sender in a would make this one remove
        // itself as a duplicate.
        Assert.False(inB.IsRemovedDuplicate);
        Assert.Same(inB, GameEventSender.Instance());
        a.T.World.MakeCurrent();
        Assert.Same(inA, GameEventSender.Instance());

        inA.SendEvent("kept", "in a");
        b.T.World.MakeCurrent();
        inB.SendEvent("kept", "in b");
        a.T.World.MakeCurrent();
        // Applies to a, the current world: its stored events are erased, while b keeps both its
        // event and its enabled switch.
        UsageDataSharing.Set(false);

        Assert.Empty(inA.PersistedEvents);
        // Looks for the one value instead of a single entry, because b's set-up event may be
        // stored beside it.
        Assert.Contains("in b", inB.PersistedEvents.Select(SenderHarness.Value));
        b.T.World.MakeCurrent();
        Assert.True(UsageDataSharing.IsEnabled);
        Assert.Same(inB, GameEventSender.Instance());
    }

    [Fact]
    public void Each_world_has_its_own_desktop_services_and_its_own_advertising_id()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        static object[] Forms() => new object[]
        {
            DesktopAttributionSdk.Shared, DesktopSocialSdk.Shared, DesktopAnalyticsSdk.Shared,
            DesktopAdvertisingIdService.Shared, DesktopReachability.Shared, DesktopDeviceFacts.Shared,
        };
        // Relies on b being the current world after its creation; a is made current just
        // afterwards for the other set.
        var ofB = Forms();
        a.World.MakeCurrent();
        var ofA = Forms();
        Assert.Equal(ofA, Forms()); // the same objects each time within a world
        Assert.All(ofA.Zip(ofB), pair => Assert.NotSame(pair.First, pair.Second));

        DesktopSocialSdk.Shared.ActivateApp();
        var adsA = new FakeAdvertisingId();
        a.World.Services.Set<IAdvertisingIdService>(adsA);
        AdvertisingIdUtils.GetAsyncAdvertisingId(_ => { });
        // From here on a knows its identifier. Were that memory shared, b's request below would be
        // answered at once instead of reaching b's platform.
        adsA.Pending!("id of a", true, null);

        b.World.MakeCurrent();
        Assert.Equal(0, DesktopSocialSdk.Shared.Activations);
        var adsB = new FakeAdvertisingId();
        b.World.Services.Set<IAdvertisingIdService>(adsB);
        string? heard = null;
        AdvertisingIdUtils.GetAsyncAdvertisingId(id => heard = id);
        Assert.Null(heard);
        Assert.NotNull(adsB.Pending); // b asks its own platform
    }

    [Fact]
    public void A_certificate_one_world_trusts_is_not_trusted_by_another_even_on_a_kept_connection()
    {
        using var cert = SelfSigned();
        using var server = new TlsAnswerer(cert);
        using var trusting = new TestWorld();
        var certFile = Path.Join(trusting.DataPath, "server.cer");
        // Exports the certificate without its private key, which is all a client needs in order to
        // trust it.
        File.WriteAllBytes(certFile, cert.Export(X509ContentType.Cert));
        trusting.World.Services.Settings = RunSettings.Defaults with { EventsTrustedCertificate = certFile };
        using var other = new TestWorld();

        Assert.True(Post(trusting, server.Endpoint).IsSuccess);
        // Comes between two successful posts on purpose: a connection pool shared by the worlds
        // would let this request travel over the connection already accepted by the trusting
        // world, and it would succeed.
        var refused = Post(other, server.Endpoint);
        Assert.False(refused.IsSuccess);
        Assert.True(refused.ConnectionFailed);
        Assert.True(Post(trusting, server.Endpoint).IsSuccess);
        // Two answers for three posts: the refused one ended before the server answered a request.
        Assert.Equal(2, server.Answered);
    }

    private static Result Post(TestWorld t, string endpoint)
    {
        // The launcher and the request must belong to t, so t is made current before either is
        // created.
        t.World.MakeCurrent();
        RoutineLauncherBehavior launcher = null!;
        t.Build("launcher", g => launcher = g.AddComponent<RoutineLauncherBehavior>());
        Result? result = null;
        var h = launcher.StartRoutineTask(Query.POST(endpoint, "{\"events\":[]}", "key", r => result = r));
        // The request makes progress as the world is stepped, so the wait steps it, for at most 15
        // seconds.
        t.StepUntil(() => h.IsDone, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        // Also fails when the callback never ran, since result is then still null.
        return Assert.IsType<Result>(result);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=per-world-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starts five minutes in the past, so a small clock difference does not make the
        // certificate not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Loading it again from PFX gives a certificate with its own private key, independent of
        // key and made, which are both disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>An HTTPS server on 127.0.0.1 that answers every request 200 and keeps the connection open.</summary>
    private sealed class TlsAnswerer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2 _cert;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Raised by connection tasks on pool threads and read by the test's thread, hence
        /// Interlocked and Volatile.
        /// </summary>
        private int _answered;

        public TlsAnswerer(X509Certificate2 cert)
        {
            _cert = cert;
            // Must precede a read of Endpoint: with port 0, the real port is known once the
            // listener has started.
            _listener.Start();
            _ = Task.Run(Accept);
        }

        public string Endpoint => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ev";
        public int Answered => Volatile.Read(ref _answered);

        private async Task Accept()
        {
            while (true)
            {
                TcpClient c;
                try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                // Each connection gets its own task, so one that is kept open does not stop the
                // next from being accepted.
                _ = Task.Run(() => Serve(c));
            }
        }

        private async Task Serve(TcpClient c)
        {
            using (c)
            {
                try
                {
                    await using var tls = new SslStream(c.GetStream());
                    await tls.AuthenticateAsServerAsync(_cert);
                    var head = new StringBuilder();
                    var one = new byte[1];
                    // Reads one byte at a time so the header search never takes bytes of the body.
                    // The loop ends when the client closes the connection.
                    while (await tls.ReadAsync(one, _stop.Token) == 1)
                    {
                        head.Append((char)one[0]);
                        if (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal)) continue;
                        var lengthLine = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                        // A request without a Content-Length is treated as having no body.
                        int length = lengthLine == null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                        // The body is read and thrown away, so that the next byte on this kept
                        // connection begins the next request.
                        await tls.ReadExactlyAsync(new byte[length], _stop.Token);
                        await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nContent-Type: application/json\r\n\r\n{}"u8.ToArray(), _stop.Token);
                        Interlocked.Increment(ref _answered);
                        head.Clear();
                    }
                }
                catch (Exception e) when (e is IOException or AuthenticationException or OperationCanceledException or ObjectDisposedException) { }
            }
        }

        public void Dispose()
        {
            // Cancelling first ends pending accepts and reads, whose exceptions the tasks catch;
            // the token source is disposed last.
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }
    }
}
