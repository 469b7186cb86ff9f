/*
 * Checks what may start the game and how the internet probe ends. The splash tests step the engine
 * past the logo while a fake consent service answers, and count how often the load callback runs.
 * The probe tests open a loopback listener, run the check as a routine on a throwaway component,
 * and step frames against the real clock until it reports. The listener either stays silent or
 * sends a small HTTP answer, which separates the time-out path from the success path.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Slingway.Engine;
using Slingway.Framework.Privacy;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Ads;

public sealed class SplashTests : EngineTestBase
{
    private readonly FakeConsent consent = new();
    private int loads;

    /// <summary>
    /// The same fake goes to both the SDK setup and the splash, so one answer reaches both. The
    /// setup is registered first because the SDK starts later, while frames run.
    /// </summary>
    private SkelbySplashScreen Splash()
    {
        Registry.Set(new OstrelSetup { Consent = () => consent });
        var splash = SkelbySplashScreen.Create(Engine, () => loads++);
        splash.Consent = () => consent;
        return splash;
    }

    [Fact]
    public void TheLogosEnd_StartsTheSdk()
    {
        var splash = Splash();
        Host.RunSeconds(SkelbySplashScreen.LogoSeconds * 0.5);
        Assert.Null(Ostrel.Existing);
        // Half a logo plus a whole one makes 1.5 logo lengths, well past the end whatever the
        // frame rounding.
        Host.RunSeconds(SkelbySplashScreen.LogoSeconds);
        Assert.NotNull(Ostrel.Existing);
        Assert.True(splash.SdkStarted);
    }

    [Fact]
    public void OnlyAGrantedPrivacyPolicy_ReleasesTheGame()
    {
        var splash = Splash();
        Host.RunSeconds(SkelbySplashScreen.LogoSeconds + 0.2);
        consent.Answer(ConsentType.PrivacyPolicy, ConsentStatus.Denied);
        // Other grants must not stand in for the denied privacy policy.
        consent.Answer(ConsentType.Analytics, ConsentStatus.Granted);
        consent.Answer(ConsentType.Profiling, ConsentStatus.Granted);
        Host.Step();
        Assert.Equal(0, loads);
        Assert.False(splash.Released);
        consent.Answer(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        // Granting twice must still load the game once; a second callback would make loads 2.
        consent.Answer(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        Host.Step();
        Assert.Equal(1, loads);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void AnAcceptedPolicy_LetsTheGameGoOnAtTheLogosEnd()
    {
        // Stored before the splash exists, so no answer arrives while it is showing; the logo
        // still has to play out before the load.
        consent.SetConsentStatus(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        Splash();
        Host.RunSeconds(SkelbySplashScreen.LogoSeconds * 0.5);
        Assert.Equal(0, loads);
        Host.RunSeconds(SkelbySplashScreen.LogoSeconds);
        Assert.Equal(1, loads);
    }
}

public sealed class InternetConnectionTests : EngineTestBase
{
    private sealed class Runner : Component
    {
        public void Run(IEnumerator routine) => StartRoutine(routine);
    }

    /// <summary>
    /// Returns what the probe reported, or null if nothing came within 10 real seconds. Null fails
    /// both Assert.True and Assert.False, so a hung probe cannot pass as "no connection".
    /// </summary>
    private bool? Probe(TcpListener listener, double timeoutSeconds)
    {
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Registry.Set(new InternetConnectionSettings { Address = $"http://127.0.0.1:{port}/probe", TimeoutSeconds = timeoutSeconds });
        bool? result = null;
        Engine.CreateObject("Probe").AddComponent<Runner>().Run(InternetConnection.CheckInternetConnection((bool ok) => result = ok));
        var started = DateTime.UtcNow;
        while (result is null && DateTime.UtcNow - started < TimeSpan.FromSeconds(10))
        {
            // Network input needs real time and the routine needs frames, so the loop alternates a
            // short sleep with a step.
            Thread.Sleep(10);
            Host.Step();
        }
        return result;
    }

    [Fact]
    public void AProbeThatStalls_EndsAtItsTimeout_AsNoConnection()
    {
        // Port 0 lets the system pick a free port, which Probe reads back from the listener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Keeping the clients referenced stops the garbage collector from closing their sockets,
        // which would end the stall early.
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            // Takes the connection and never answers.
            while (true) accepted.Add(await listener.AcceptTcpClientAsync().ConfigureAwait(false));
        });
        var started = DateTime.UtcNow;
        Assert.False(Probe(listener, 0.5));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5), "the probe waited far past its time-out");
    }

    [Fact]
    public void AProbeThatIsAnswered_ReportsAConnection()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // The request is read before the answer goes out, as an HTTP client expects.
            _ = await stream.ReadAsync(buffer).ConfigureAwait(false);
            var answer = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray();
            await stream.WriteAsync(answer).ConfigureAwait(false);
            await stream.FlushAsync().ConfigureAwait(false);
            // Holds the connection open briefly so the client can read the answer before the
            // socket is disposed.
            await Task.Delay(200).ConfigureAwait(false);
        });
        Assert.True(Probe(listener, 5));
    }

    [Fact]
    public void TheProbesAddress_IsHttpsByDefault() =>
        Assert.StartsWith("https://", new InternetConnectionSettings().Address, StringComparison.Ordinal);
}
