/*
 * Pins the exact JSON text that events produce, since the collector receives that text. Events are
 * made by the builder or from ready field lists and then encoded as a batch or singly. Some tests
 * compare the text character by character, and others read it back with System.Text.Json to prove
 * that no content can break out of its string. The rest check which names and nulls are refused,
 * and the small AdEvent and Result types.
 */
using System.Text.Json;
using Zelvo.GameEventProto;

namespace Zelvo.GameEventProto.Tests;

public class EventJsonTests
{
    /// <summary>
    /// Encodes a batch of one, so the expected texts carry the surrounding "events" array.
    /// </summary>
    private static string One(Event e) => Event.ToJson(new[] { e });

    [Fact]
    public void The_worked_example_encodes_byte_for_byte_alone_and_as_a_batch()
    {
        var e = new Event.Builder("enter_menu", "{\"menu_name\":\"random-menu-name\"}")
            .Put("online", true)
            .Put("local_ts_millis", 123)
            .Build();
        // The value is JSON text stored as a string, so its quotes are escaped once more. The same
        // constant serves as the batch's content and as ToString's result, which ties the two
        // encodings together.
        const string obj = "{\"event_type\":\"enter_menu\",\"value\":\"{\\\"menu_name\\\":\\\"random-menu-name\\\"}\",\"online\":true,\"local_ts_millis\":123}";
        Assert.Equal("{\"events\":[" + obj + "]}", One(e));
        Assert.Equal(obj, e.ToString());
        // An empty batch still gives a complete document with an empty array.
        Assert.Equal("{\"events\":[]}", Event.ToJson(Array.Empty<Event>()));
    }

    /// <summary>
    /// Put in the order n, b, s, m, the fields come out as s, b, n, m: grouped by kind, and in put
    /// order within a kind, as n before m shows. long.MinValue checks that the full 64-bit range is
    /// written with its sign.
    /// </summary>
    [Fact]
    public void Groups_come_texts_then_booleans_then_integers_whatever_the_put_order()
    {
        var e = new Event.Builder("t", "v").Put("n", -5).Put("b", false).Put("s", "x").Put("m", long.MinValue).Build();
        Assert.Equal("{\"events\":[{\"event_type\":\"t\",\"value\":\"v\",\"s\":\"x\",\"b\":false,\"n\":-5,\"m\":-9223372036854775808}]}", One(e));
        // With no further fields the object closes straight after the value, without a dangling
        // comma.
        Assert.Equal("{\"events\":[{\"event_type\":\"t\",\"value\":\"v\"}]}", One(new Event.Builder("t", "v").Build()));
    }

    [Fact]
    public void A_batch_of_three_has_one_comma_between_events_and_none_after_the_last()
    {
        var events = new[] { new Event.Builder("a", "1").Build(), new Event.Builder("b", "2").Build(), new Event.Builder("c", "3").Build() };
        Assert.Equal("{\"events\":[{\"event_type\":\"a\",\"value\":\"1\"},{\"event_type\":\"b\",\"value\":\"2\"},{\"event_type\":\"c\",\"value\":\"3\"}]}",
            Event.ToJson(events));
    }

    [Theory]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]          // two bare quotes: one backslash before each
    [InlineData("plain", "plain")]
    [InlineData("é ü 日本", "é ü 日本")]                    // non-ASCII kept as it is
    [InlineData("a\\\"b", "a\\\\\\\"b")]                   // an escaped quote keeps its backslash on decoding
    [InlineData("ends\\", "ends\\\\")]
    [InlineData("line\nnext\ttab\r\u0001", "line\\nnext\\ttab\\u000D\\u0001")]
    public void EscapeQuote_escapes_as_a_json_string_must(string input, string expected) =>
        Assert.Equal(expected, Event.EscapeQuote(input));

    /// <summary>
    /// Two of the texts try to close the string and then add a forged event or member. If a quote
    /// or backslash got through raw, the array length or the member count below would change.
    /// </summary>
    [Fact]
    public void Hostile_texts_in_names_and_values_survive_a_real_json_reader_exactly()
    {
        string[] texts =
        {
            "trailing backslash\\", "already \\\"escaped\\\"", "new\nline", "tab\there", "\"}]},{\"event_type\":\"forged",
            "\\\",\"injected\":true,\"x\":\"", "nul\u0000bell\u0007", "quote \" and \\ mixed \\\\\"", "日本語 😀",
        };
        var events = new List<Event>();
        // The same text is used as a value and as part of three names. The prefixes keep the names
        // within an event distinct, because the builder refuses a repeated one.
        for (int i = 0; i < texts.Length; i++)
            events.Add(new Event.Builder("type" + i, texts[i]).Put("name:" + texts[i], texts[i]).Put("flag" + texts[i], true).Put("n" + texts[i], i).Build());

        using var doc = JsonDocument.Parse(Event.ToJson(events));
        var array = doc.RootElement.GetProperty("events");
        Assert.Equal(texts.Length, array.GetArrayLength());
        for (int i = 0; i < texts.Length; i++)
        {
            var members = array[i].EnumerateObject().ToList();
            // Five members: the type and value from the constructor plus one for each of the three
            // puts. They are then checked by position, so the order of the groups is covered too.
            Assert.Equal(5, members.Count);
            Assert.Equal(("event_type", "type" + i), (members[0].Name, members[0].Value.GetString()));
            Assert.Equal(("value", texts[i]), (members[1].Name, members[1].Value.GetString()));
            Assert.Equal(("name:" + texts[i], texts[i]), (members[2].Name, members[2].Value.GetString()));
            Assert.Equal(("flag" + texts[i], true), (members[3].Name, members[3].Value.GetBoolean()));
            Assert.Equal(("n" + texts[i], (long)i), (members[4].Name, members[4].Value.GetInt64()));
        }
    }

    /// <summary>
    /// The constructor already takes the name "value", and one set of names spans the three kinds,
    /// so a text "online" also blocks a boolean or an integer of that name. JSON readers differ on
    /// repeated members, hence the refusal.
    /// </summary>
    [Fact]
    public void A_repeated_name_of_any_kind_is_refused_and_leaves_the_builder_unchanged()
    {
        var b = new Event.Builder("t", "v");
        Assert.Equal("Key already put: value", Assert.Throws<ArgumentException>(() => b.Put("value", "again")).Message);
        b.Put("online", "text");
        Assert.Equal("Key already put: online", Assert.Throws<ArgumentException>(() => b.Put("online", true)).Message);
        Assert.Equal("Key already put: online", Assert.Throws<ArgumentException>(() => b.Put("online", 1L)).Message);
        Assert.Equal("{\"events\":[{\"event_type\":\"t\",\"value\":\"v\",\"online\":\"text\"}]}", One(b.Build()));
    }

    [Fact]
    public void Nulls_are_refused_with_should_not_be_null()
    {
        // .NET appends the parameter's name to the message of an ArgumentNullException that
        // carries one, so exact equality also requires that none is given.
        Assert.Equal("Should not be null", Assert.Throws<ArgumentNullException>(() => new Event.Builder(null!, "v")).Message);
        Assert.Equal("Should not be null", Assert.Throws<ArgumentNullException>(() => new Event.Builder("t", null!)).Message);
        var b = new Event.Builder("t", "v");
        Assert.Throws<ArgumentNullException>(() => b.Put(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => b.Put("x", (string)null!));
        Assert.Throws<ArgumentNullException>(() => b.Put(null!, true));
        Assert.Throws<ArgumentNullException>(() => b.Put(null!, 1L));
        b.Put("x", "ok"); // the failed puts added nothing
        // Three text fields: event_type and value from the constructor, and the one put that
        // succeeded.
        Assert.Equal(3, b.Build().StringFields.Count);
    }

    /// <summary>
    /// FromFields takes the kinds as separate lists, so a name can clash between lists that were
    /// valid on their own; the check has to run when the event is constructed.
    /// </summary>
    [Fact]
    public void The_same_name_in_two_kinds_fails_construction_and_an_event_is_a_copy_of_its_builder()
    {
        var texts = new[] { new KeyValuePair<string, string>("event_type", "t"), new("value", "v"), new("dup", "x") };
        var ex = Assert.Throws<ArgumentException>(() => Event.FromFields(texts, new[] { new KeyValuePair<string, bool>("dup", true) }, Array.Empty<KeyValuePair<string, long>>()));
        Assert.Equal("Two times the same key: dup", ex.Message);
        // The slice drops the "dup" text, leaving the boolean and the integer named "b" as the
        // sole clash.
        ex = Assert.Throws<ArgumentException>(() => Event.FromFields(texts[..2], new[] { new KeyValuePair<string, bool>("b", true) }, new[] { new KeyValuePair<string, long>("b", 1) }));
        Assert.Equal("Two times the same key: b", ex.Message);

        var builder = new Event.Builder("t", "v").Put("a", 1);
        var first = builder.Build();
        // Changing the builder after Build must not reach the event already built, otherwise a
        // waiting event could change before it is encoded.
        builder.Put("later", true);
        Assert.Empty(first.BooleanFields);
        var copy = Event.FromFields(first.StringFields, first.BooleanFields, first.LongFields);
        Assert.Equal(first.ToString(), copy.ToString());
    }

    /// <summary>
    /// Field order is part of the expected text, and the quotes in the advertiser check that this
    /// type escapes its strings too.
    /// </summary>
    [Fact]
    public void AdEvent_writes_its_four_fields_in_order_as_json_strings()
    {
        var ad = new AdEvent("net \"x\"", "meta", "pl-1", "interstitial");
        Assert.Equal("{\"advertiser\":\"net \\\"x\\\"\",\"metaplacement\":\"meta\",\"placement\":\"pl-1\",\"type\":\"interstitial\"}", ad.ToJSONString());
        using var doc = JsonDocument.Parse(ad.ToJSONString());
        Assert.Equal("net \"x\"", doc.RootElement.GetProperty("advertiser").GetString());
    }

    /// <summary>
    /// One text argument lands in one of two properties, chosen by the success flag, and the other
    /// stays null, so a null check is enough to tell the outcomes apart.
    /// </summary>
    [Fact]
    public void Result_keeps_the_text_on_the_side_of_its_outcome()
    {
        var ok = new Result(true, "body");
        Assert.Equal(("body", (string?)null), (ok.ResponseString, ok.ErrorString));
        var failed = new Result(false, "why");
        Assert.Equal(((string?)null, "why"), (failed.ResponseString, failed.ErrorString));
    }
}
