/*
 * Checks that DeliveryLog warns only on the first failure of a run, reports one recovery with the
 * number of failed tries, and puts every failure in the debug log.
 */
using FourSides.Engine;

namespace Zelvo.GameEventProto.Tests.Sender;

public class DeliveryLogTests
{
    [Fact]
    public void Failures_in_a_row_give_one_warning_and_a_delivery_after_them_one_line_of_recovery()
    {
        var log = new MemoryLog();
        var d = new DeliveryLog(log);
        d.Delivered(); // nothing failed: nothing to say
        for (int i = 0; i < 5; i++) d.Failed("HTTP 503", "batch " + i);
        d.Delivered();
        d.Delivered();
        d.Failed("timed out", "batch 5");

        // The reason stands between the warning's first pair of parentheses, and the range cuts it
        // out.
        Assert.Equal(new[] { "HTTP 503", "timed out" }, log.Of(LogKind.Warning).Select(w => w[(w.IndexOf('(') + 1)..w.IndexOf(')')]));
        Assert.Equal(new[] { "Event delivery recovered after 5 failed tries." }, log.Of(LogKind.Info));
        Assert.Equal(6, log.Of(LogKind.Debug).Count());
        Assert.True(d.Failing);
    }
}
