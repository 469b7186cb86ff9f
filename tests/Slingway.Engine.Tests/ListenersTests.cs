/*
 * Tests Listeners.Raise, which calls the listeners of a delegate one by one so that an exception
 * in one goes to a reporter and the rest still run. There are overloads for plain and one-argument
 * actions, and a general form that takes the arguments by reference and a lambda that makes the
 * call. The last test checks that raising costs no allocation.
 */
namespace Slingway.Engine.Tests;

public class ListenersTests
{
    private delegate void VetoHandler(int request, ref bool prevent);

    [Fact]
    public void EveryListenerHears_InOrder_ThoughOneThrows_AndEachFailureIsReportedOnce()
    {
        var heard = new List<string>();
        var reported = new List<string>();
        ListenerFailed report = (what, e) => reported.Add($"{what}: {e.Message}");

        Action plain = () => heard.Add("a");
        plain += () => throw new InvalidOperationException("b broke");
        plain += () => heard.Add("c");
        Action<int> withArg = v => heard.Add($"x{v}");
        withArg += _ => throw new InvalidOperationException("y broke");
        withArg += v => heard.Add($"z{v}");

        Listeners.Raise(plain, "Plain", report);
        Listeners.Raise(withArg, 7, "WithArg", report);
        // An event without listeners is a null delegate; raising it must do nothing and report
        // nothing.
        Listeners.Raise((Action?)null, "Nobody", report);

        Assert.Equal(["a", "c", "x7", "z7"], heard);
        Assert.Equal(["Plain: b broke", "WithArg: y broke"], reported);
    }

    [Fact]
    public void GeneralForm_PassesWhatOneListenerWroteToTheNext_AndAThrowingReporterStopsNothing()
    {
        var seen = new List<bool>();
        VetoHandler handlers = (int _, ref bool prevent) => { seen.Add(prevent); prevent = true; };
        handlers += (int _, ref bool _) => throw new InvalidOperationException("veto listener broke");
        // The first listener sees false and writes true, the second throws, and this one sees that
        // true. It then writes 4 == 3, which is false, so the last writer decides the result.
        handlers += (int request, ref bool prevent) => { seen.Add(prevent); prevent = request == 3; };

        var args = (Request: 4, Prevent: false);
        Listeners.Raise(handlers, ref args,
            static (VetoHandler h, ref (int Request, bool Prevent) a) => h(a.Request, ref a.Prevent),
            "Veto", static (_, _) => throw new InvalidOperationException("the log is down"));

        Assert.Equal([false, true], seen);
        Assert.False(args.Prevent);
    }

    [Fact]
    public void RaisingAllocatesNothing_OnceWarm()
    {
        int calls = 0;
        Action plain = () => calls++;
        plain += () => calls++;
        Action<bool> flag = _ => calls++;
        flag += _ => calls++;
        VetoHandler veto = (int _, ref bool prevent) => prevent = !prevent;
        veto += (int _, ref bool prevent) => prevent = !prevent;
        ListenerFailed report = static (_, _) => { };
        var args = (Request: 1, Prevent: false);

        long bytes = SteadyState.AllocatedBytes(1000, () =>
        {
            Listeners.Raise(plain, "Plain", report);
            Listeners.Raise(flag, true, "Flag", report);
            // A static lambda captures nothing, so the compiler can keep one delegate and reuse it
            // for each call.
            Listeners.Raise(veto, ref args,
                static (VetoHandler h, ref (int Request, bool Prevent) a) => h(a.Request, ref a.Prevent), "Veto", report);
        });

        Assert.Equal(0, bytes);
        Assert.True(calls >= 4000);
    }
}
