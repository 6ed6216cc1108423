/*
 * Checks the bookkeeping of BatchBook in memory, without a store, a network or a clock: which
 * events go into the next batch, which make room at the cap, and what a refusal means. Next hands
 * out the same batch until it is forgotten, split or marked refused, so the tests walk through a
 * book by alternating Next with one of these. Events carry a number as their value, and the
 * assertions read order and losses from those numbers.
 */
namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class BatchBookTests
{
    private static Event E(int n, string type = "t") => new Event.Builder(type, n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Build();
    private static string ValueOf(Event e) => SenderHarness.Value(e);
    private static List<string> Values(BatchBook.Batch b) => b.Entries.Select(x => ValueOf(x.Event)).ToList();

    /// <summary>
    /// Kept events are numbered from 1000 and queued ones from 0. The kept ones are added first, so
    /// when queued events lead a batch, that cannot come from the order of adding.
    /// </summary>
    private static BatchBook Book(int queued, int kept, int bytes = 50)
    {
        var book = new BatchBook(store: null);
        for (int i = 0; i < kept; i++) book.Add(E(1000 + i), bytes, queued: false, onItsWay: null);
        for (int i = 0; i < queued; i++) book.Add(E(i), bytes, queued: true, onItsWay: null);
        return book;
    }

    [Fact]
    public void Batches_take_queued_events_before_kept_ones_and_hold_at_most_a_hundred()
    {
        var book = Book(queued: 150, kept: 30);
        var first = book.Next()!;
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Values(first));
        Assert.Same(first, book.Next()); // unanswered, it is the one sent again
        book.Forget(first);
        // Left over are the queued events 100 to 149 and the 30 kept ones, 80 in all. Index 49 is
        // therefore the last queued event and index 50 the first kept one.
        var second = book.Next()!;
        Assert.Equal(80, second.Entries.Count);
        Assert.Equal(("149", "1000"), (Values(second)[49], Values(second)[50]));
        book.Forget(second);
        Assert.Null(book.Next());
        Assert.Equal(0, book.HeldCount);
    }

    [Fact]
    public void A_batch_is_cut_before_an_event_would_take_its_body_over_one_mebibyte()
    {
        // Two events of 400,000 bytes fit into 1,048,576, a third would bring the body to
        // 1,200,000. Five events thus leave as 2, 2 and 1.
        var book = Book(queued: 5, kept: 0, bytes: 400_000);
        var sizes = new List<int>();
        while (book.Next() is { } b) { sizes.Add(b.Entries.Count); Assert.True(b.BodyBytes <= BatchBook.MaximumBatchBytes); book.Forget(b); }
        Assert.Equal(new[] { 2, 2, 1 }, sizes);
    }

    [Fact]
    public void At_the_cap_the_oldest_event_not_on_its_way_makes_room()
    {
        var book = Book(queued: 0, kept: BatchBook.MaximumEvents);
        // This batch takes the oldest hundred, 1000 to 1099. Passing it to Add as the one on its
        // way shields them, so the event that gives way is 1100.
        var onItsWay = book.Next()!;
        book.Add(E(1), 50, queued: true, onItsWay: onItsWay);
        Assert.Equal(BatchBook.MaximumEvents, book.HeldCount);
        Assert.Equal(100, onItsWay.Entries.Count);
        var kept = book.PersistedEvents.Select(ValueOf).ToList();
        Assert.DoesNotContain("1100", kept); // the oldest outside the batch
        Assert.Contains("1000", kept);
        // The new event is still queued and so shows up among the pending events, not the
        // persisted ones.
        Assert.Equal("1", ValueOf(Assert.Single(book.PendingEvents)));
    }

    [Fact]
    public void A_split_batch_is_replaced_in_place_by_its_halves_under_new_ids_of_one_family()
    {
        var book = Book(queued: 5, kept: 0);
        var whole = book.Next()!;
        // Five events split into two and three, with the odd one in the second half. The halves
        // share the family, so outcomes can be counted across them, but get new ids because their
        // content differs from the whole.
        book.Split(whole);
        var first = book.Next()!;
        Assert.Equal(new[] { "0", "1" }, Values(first));
        Assert.Same(whole.Family, first.Family);
        Assert.NotEqual(whole.Id, first.Id);
        Assert.False(book.Holds(whole));
        book.Forget(first);
        var second = book.Next()!;
        Assert.Equal(new[] { "2", "3", "4" }, Values(second));
        Assert.NotEqual(first.Id, second.Id);
    }

    // A batch of these events' types, split into singletons of one family.
    private static (BatchBook Book, BatchBook.Batch[] Alone) Singletons(params string[] types)
    {
        // With three events the first split gives one and two, and the loop splits the pair again.
        // Marking a single batch as refused makes Next pass over it. The loop ends when Next has
        // nothing more or returns a batch already collected.
        var book = new BatchBook(store: null);
        for (int i = 0; i < types.Length; i++) book.Add(E(i, types[i]), 50, queued: true, onItsWay: null);
        book.Split(book.Next()!);
        var alone = new List<BatchBook.Batch>();
        while (book.Next() is { } b && !alone.Contains(b))
        {
            if (b.Entries.Count > 1) { book.Split(b); continue; }
            alone.Add(b);
            b.Refused = true; // set aside to reach the next one
        }
        // The marks were only a means to walk through the book; the tests must start with no batch
        // refused.
        foreach (var b in alone) b.Refused = false;
        return (book, alone.ToArray());
    }

    [Fact]
    public void An_event_refused_alone_goes_only_once_its_family_was_taken_and_otherwise_waits_until_the_backend_shows_it_refuses_requests()
    {
        var (book, alone) = Singletons("a", "b", "c");
        // The counter belongs to the shared family, so one accepted event is enough to show that
        // the backend takes requests and that a sibling refused alone is itself the problem.
        alone[2].Family.Accepted++;
        Assert.Equal(BatchBook.Refusal.Drop, book.RefusedAlone(alone[0]));

        // Two types refused, nothing taken: requests are refused, not events; every refusal is lifted.
        (book, alone) = Singletons("a", "b", "c");
        Assert.Equal(BatchBook.Refusal.Wait, book.RefusedAlone(alone[0]));
        // A waiting batch is passed over, so the second one comes next. Once that is refused too,
        // both become sendable again and Next is back at the first.
        Assert.Same(alone[1], book.Next());
        Assert.Equal(BatchBook.Refusal.RefusingRequests, book.RefusedAlone(alone[1]));
        Assert.Same(alone[0], book.Next());

        // One type, but every event of the family refused.
        (book, alone) = Singletons("a", "a");
        Assert.Equal(BatchBook.Refusal.Wait, book.RefusedAlone(alone[0]));
        Assert.Equal(BatchBook.Refusal.RefusingRequests, book.RefusedAlone(alone[1]));
    }

    [Fact]
    public void Stored_rows_past_the_cap_keep_the_newest_and_go_back_into_their_batches()
    {
        var rows = new List<StoredRow>();
        // Rows 1 to 502, as the cap is 500, with the last two stored under batch-1. Loading drops
        // rows 1 and 2, so 3 is the oldest left, and batch-1 is handed out first under its stored
        // id.
        for (int i = 1; i <= BatchBook.MaximumEvents + 2; i++) rows.Add(new StoredRow(i, E(i), i > BatchBook.MaximumEvents ? "batch-1" : null));
        var book = new BatchBook(store: null);
        book.Load(rows);
        Assert.Equal(BatchBook.MaximumEvents, book.HeldCount);
        var first = book.Next()!;
        Assert.Equal("batch-1", first.Id);
        Assert.Equal(new[] { "501", "502" }, Values(first));
        Assert.Equal("3", ValueOf(book.PersistedEvents[0]));
        Assert.Equal(BatchBook.MaximumEvents, book.Snapshot().Count);
    }

    [Fact]
    public void Rows_read_after_events_were_made_go_first_and_the_cap_counts_both()
    {
        var book = new BatchBook(store: null);
        for (int i = 0; i < 3; i++) book.Add(E(9000 + i), 50, queued: true, onItsWay: null);
        var onItsWay = book.Next()!;
        // The row ids run from -999 to -500, below those of the events made already, so the stored
        // rows count as older.
        var rows = Enumerable.Range(1, BatchBook.MaximumEvents).Select(i => new StoredRow(-1000 + i, E(i), null)).ToList();
        book.Load(rows, onItsWay);
        // 500 rows and 3 events are three too many. The three are on their way and cannot give
        // way, so the stored values 1, 2 and 3 go.
        Assert.Equal(BatchBook.MaximumEvents, book.HeldCount);
        Assert.Equal(3, onItsWay.Entries.Count);
        var kept = book.PersistedEvents.Select(ValueOf).ToList();
        Assert.Equal(new[] { "4", "5" }, kept.Take(2)); // the three oldest stored ones made room
        // Being in a batch counts the three among the persisted events, where they come last as
        // the newest.
        Assert.Equal("9000", kept[^3]);
    }
}
