/*
 * Checks that the in-memory analytics sink keeps events and their parameters apart while the
 * caller reuses a single list. It records 1500 events with one to four parameters, enough to
 * outgrow storage set aside in advance, then reads them back by index and by SDK name.
 */
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Platform.Tests.Sdk;

public sealed class MemoryAnalyticsSinkTests
{
    [Fact]
    public void EventsKeepTheirOwnParametersInOrderPastTheRoomMadeAhead()
    {
        var sink = new MemoryAnalyticsSink();
        var reused = new List<AnalyticsParameter>();
        const int Events = 1500;
        for (var i = 0; i < Events; i++)
        {
            // A recorder clears and refills one list for every event.
            reused.Clear();
            // Event i gets i % 4 + 1 parameters: event 6 has p0, p1 and p2, all holding 6. The
            // changing count would expose parameters that slip from one event into its neighbour.
            for (var p = 0; p <= i % 4; p++)
            {
                reused.Add(AnalyticsParameter.OfInteger("p" + p, i));
            }

            sink.Record(i % 3 == 0 ? "social" : "app", "e" + i, reused);
            if (i == 10)
            {
                // Reading in the middle leaves the later events to come after the earlier ones.
                Assert.Equal(11, sink.Events.Count);
            }
        }

        // Emptied before reading, so events that merely pointed at this list would now show no
        // parameters.
        reused.Clear();
        var events = sink.Events;
        Assert.Equal(Events, events.Count);
        for (var i = 0; i < Events; i++)
        {
            var e = events[i];
            Assert.Equal("e" + i, e.Name);
            Assert.Equal(i % 4 + 1, e.Parameters.Count);
            Assert.All(e.Parameters, p => Assert.Equal(i, p.Integer));
            Assert.Equal("p" + (i % 4), e.Parameters[^1].Name);
        }

        // Multiples of 3 from 0 to 1497 went to "social", which makes 500.
        Assert.Equal(Events / 3, sink.Of("social").Count);
        Assert.All(sink.Of("social"), e => Assert.Equal("social", e.Sdk));
    }
}
