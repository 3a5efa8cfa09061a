/*
 * Feeds literal input to the code that guards the game's edges and compares the answers.
 * PressMessage reads the JSON a page sends, either as a whole PageMessage (TryRead) or as a
 * press's x and y alone (TryParse). LogText makes outside text printable, OriginPolicy decides who
 * may connect, and PlayOptions reads the command line. The tests share no state, so they run in
 * any order and need neither browser nor server. The message tests take the screen to be 1080 wide
 * and 1920 high. Refusals are compared by their exact reason, so rewording one in PressMessage
 * breaks tests here.
 */
using System.Net;
using System.Text;

namespace Kettlemoor.Play.Tests;

/// <summary>What the page may send, which pages may connect, and the command line.</summary>
public sealed class MessageTests
{
    /// <summary>
    /// Both ends of the screen's range count as inside: x 1080 and y 0 are taken in the second row,
    /// while 1081 and 1921 are refused further down. The fields may come in whatever order, and
    /// fractions are kept, not rounded.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"press","x":540,"y":960}""", 540f, 960f)]
    [InlineData("""{"y":0,"x":1080,"t":"press"}""", 1080f, 0f)]
    [InlineData("""{"t":"press","x":12.5,"y":1919.75}""", 12.5f, 1919.75f)]
    public void A_press_inside_the_screen_is_taken(string json, float x, float y)
    {
        Assert.True(PressMessage.TryParse(Encoding.UTF8.GetBytes(json), 1080, 1920, out float px, out float py, out _));
        Assert.Equal((x, y), (px, py));
    }

    /// <summary>
    /// The id is optional. Since 0 is a valid id, a press without one must come out as null and not
    /// as 0, or it would seem to name button 0.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"press","x":540,"y":960,"id":12}""", 12)]
    [InlineData("""{"id":0,"t":"press","x":540,"y":960}""", 0)]
    [InlineData("""{"t":"press","x":540,"y":960}""", null)]
    public void A_press_names_the_button_the_page_drew_under_it_or_none(string json, int? drawn)
    {
        // The reason is passed as the assertion's message, so a refusal here shows why the parser
        // turned the press down.
        Assert.True(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out var message, out string why), why);
        Assert.Equal(new PageMessage(PageMessageKind.Press, 540, 960, Drawn: drawn), message);
    }

    /// <summary>
    /// The first three rows have a good position, so only the id can be at fault. The last has a
    /// good id and y 5000, and must be refused for its position.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"press","x":1,"y":2,"id":-1}""", "a press's id needs a whole number, 0 or more")]
    [InlineData("""{"t":"press","x":1,"y":2,"id":1.5}""", "a press's id needs a whole number, 0 or more")]
    [InlineData("""{"t":"press","x":1,"y":2,"id":"7"}""", "a press's id needs a whole number, 0 or more")]
    [InlineData("""{"t":"press","x":1,"y":5000,"id":7}""", "press outside the screen")]
    public void A_press_naming_no_whole_number_is_refused(string json, string reason)
    {
        Assert.False(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out string why));
        Assert.Equal(reason, why);
    }

    /// <summary>
    /// Each row expects zero or false for the fields its kind does not carry. The whole message is
    /// compared, so a value that strays into such a field fails the test too.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"scroll","x":540,"y":960,"dy":-120.5}""", PageMessageKind.Scroll, 540f, 960f, -120.5f, 0, false)]
    [InlineData("""{"t":"answer","id":3,"ok":true}""", PageMessageKind.Answer, 0f, 0f, 0f, 3, true)]
    [InlineData("""{"ok":false,"t":"answer","id":12}""", PageMessageKind.Answer, 0f, 0f, 0f, 12, false)]
    [InlineData("""{"t":"hidden"}""", PageMessageKind.Hidden, 0f, 0f, 0f, 0, false)]
    [InlineData("""{"t":"shown"}""", PageMessageKind.Shown, 0f, 0f, 0f, 0, false)]
    [InlineData("""{"t":"play"}""", PageMessageKind.Play, 0f, 0f, 0f, 0, false)]
    public void A_drag_and_an_answer_to_a_sheet_are_taken(string json, PageMessageKind kind, float x, float y, float dy, int id, bool ok)
    {
        Assert.True(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out var message, out _));
        Assert.Equal(new PageMessage(kind, x, y, dy, id, ok), message);
    }

    [Theory]
    [InlineData("""{"t":"text","x":540,"y":1900,"text":"KETTLE1"}""", "KETTLE1")]
    [InlineData("""{"text":"","y":1,"x":1,"t":"text"}""", "")]
    [InlineData("""{"t":"text","x":540,"y":960,"text":"\u00c5 code"}""", "\u00c5 code")]
    public void What_was_typed_into_a_field_is_taken_with_the_fields_place(string json, string text)
    {
        Assert.True(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out var message, out string why), why);
        Assert.Equal(PageMessageKind.Text, message.Kind);
        Assert.Equal(text, message.Text);
    }

    /// <summary>
    /// The \n in the raw literal is a valid JSON escape, so that row parses and is refused only for
    /// the line break it decodes to. The last two rows show that the fields allowed depend on the
    /// type: dy belongs to a scroll and text to a text.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"text","x":540,"y":960}""", "a text needs a string text")]
    [InlineData("""{"t":"text","x":540,"y":960,"text":5}""", "a text needs a string text")]
    [InlineData("""{"t":"text","x":540,"text":"a"}""", "a text needs numbers x and y")]
    [InlineData("""{"t":"text","x":540,"y":5000,"text":"a"}""", "text outside the screen")]
    [InlineData("""{"t":"text","x":540,"y":960,"text":"a\nb"}""", "text with a control character")]
    [InlineData("""{"t":"text","x":540,"y":960,"text":"a","dy":1}""", "unexpected field 'dy'")]
    [InlineData("""{"t":"press","x":1,"y":2,"text":"a"}""", "unexpected field 'text'")]
    public void A_malformed_text_is_refused_with_its_reason(string json, string reason)
    {
        Assert.False(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out string why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void A_text_longer_than_a_field_takes_is_refused()
    {
        // With two dollar signs only doubled braces interpolate, so the single ones are the JSON
        // object's own. The text is one character over the limit, and follows the constant if that
        // changes.
        string json = $$"""{"t":"text","x":1,"y":2,"text":"{{new string('A', PressMessage.MaxTextLength + 1)}}"}""";
        Assert.False(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out string why));
        Assert.Equal($"text longer than {PressMessage.MaxTextLength} characters", why);
    }

    /// <summary>
    /// The limits are those of the screen: a dy of 5000 exceeds its height of 1920, and x 1081 is
    /// one past its right edge. The last four rows carry fields that are valid for another type but
    /// not for theirs.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"scroll","x":540,"y":960}""", "a scroll needs numbers x, y and dy")]
    [InlineData("""{"t":"scroll","x":540,"y":960,"dy":5000}""", "scroll longer than the screen")]
    [InlineData("""{"t":"scroll","x":1081,"y":960,"dy":5}""", "scroll outside the screen")]
    [InlineData("""{"t":"press","x":1,"y":2,"dy":3}""", "unexpected field 'dy'")]
    [InlineData("""{"t":"answer","id":1.5,"ok":true}""", "an answer needs a whole number id and ok true or false")]
    [InlineData("""{"t":"answer","id":1,"ok":"yes"}""", "an answer needs a whole number id and ok true or false")]
    [InlineData("""{"t":"answer","id":1,"ok":true,"x":1}""", "unexpected field 'x'")]
    [InlineData("""{"t":"hidden","x":1}""", "unexpected field 'x'")]
    [InlineData("""{"t":"shown","ok":true}""", "unexpected field 'ok'")]
    [InlineData("""{"t":"play","id":3}""", "unexpected field 'id'")]
    public void A_malformed_drag_or_answer_is_refused_with_its_reason(string json, string reason)
    {
        Assert.False(PressMessage.TryRead(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out string why));
        Assert.Equal(reason, why);
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("press 1 2", "not JSON")]
    [InlineData("""{"t":"press","x":1""", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("\"press\"", "not a JSON object")]
    [InlineData("""{"x":1,"y":2}""", "no message type")]
    [InlineData("""{"t":"quit"}""", "unknown message type 'quit'")]
    [InlineData("""{"t":"press","x":1,"y":2,"scene":"MenuScene"}""", "unexpected field 'scene'")]
    [InlineData("""{"t":"press","t":"load","x":1,"y":2}""", "unexpected field 't'")]
    [InlineData("""{"t":"press","x":"1","y":2}""", "a press needs numbers x and y")]
    [InlineData("""{"t":"press","x":null,"y":2}""", "a press needs numbers x and y")]
    [InlineData("""{"t":1,"x":1,"y":2}""", "no message type")]
    [InlineData("""{"t":"press","x":1}""", "a press needs numbers x and y")]
    [InlineData("""{"t":"press","x":-1,"y":2}""", "press outside the screen")]
    [InlineData("""{"t":"press","x":1,"y":1921}""", "press outside the screen")]
    [InlineData("""{"t":"press","x":1e400,"y":2}""", "a press needs numbers x and y")]
    [InlineData("""{"t":"pr\ud800ess","x":1,"y":2}""", "not valid text")]
    [InlineData("""{"t":"press","x\udc00":1,"y":2}""", "not valid text")]
    [InlineData("""{"t":"press","x":1,"y":2,"\u001b[2J\b":1}""", @"unexpected field '\u001b[2J\u0008'")]
    [InlineData("""{"t":"t\u00e9l\u00e9\\port"}""", @"unknown message type 't\u00e9l\u00e9\\port'")]
    public void Anything_else_is_refused_with_its_reason(string json, string reason)
    {
        Assert.False(PressMessage.TryParse(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out _, out string why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void An_overlong_message_is_refused_before_it_is_read()
    {
        // The padding is spaces before the closing brace, which JSON allows, so nothing but the
        // length can cause the refusal. The message comes to MaxLength + 25 bytes.
        string json = """{"t":"press","x":1,"y":2""" + new string(' ', PressMessage.MaxLength) + "}";
        Assert.False(PressMessage.TryParse(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out _, out string why));
        Assert.Equal($"message longer than {PressMessage.MaxLength} bytes", why);
    }

    /// <summary>
    /// The limit counts characters of the escaped text, and the three dots come on top of it. With
    /// a limit of 10, "abcd" and one six-character escape fit exactly, so only the z is cut; after
    /// "abcdefgh" the escape would make 14, so it is dropped whole. A backslash is doubled, which
    /// keeps a real one distinct from the start of an escape.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example", 100, "http://evil.example")]
    [InlineData("a\u001b[31mred\u001b[0m\b\r\n", 100, @"a\u001b[31mred\u001b[0m\u0008\u000d\u000a")]
    [InlineData("caf\u00e9 \ud83d\ude00 \\", 100, @"caf\u00e9 \ud83d\ude00 \\")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghijk", 10, "abcdefghij...")]
    // An escape is shown whole or not at all.
    [InlineData("abcdefgh\u001b", 10, "abcdefgh...")]
    [InlineData("abcd\u001bz", 10, @"abcd\u001b...")]
    public void Outside_text_is_shown_escaped_and_cut(string text, int most, string shown)
    {
        Assert.Equal(shown, LogText.Outside(text, most));
        // Holds for every row, whatever its expected text: only printable ASCII may be left, so no
        // control sequence from outside reaches a terminal.
        Assert.DoesNotContain(LogText.Outside(text, most), c => c is < ' ' or > '~');
    }

    [Fact]
    public void A_long_field_name_is_shortened_in_the_reason()
    {
        // The name is cut to its first 24 characters plus three dots. The object has no t either,
        // yet the unexpected field is the reason given.
        string json = "{\"" + new string('a', 100) + "\":1}";
        PressMessage.TryParse(Encoding.UTF8.GetBytes(json), 1080, 1920, out _, out _, out string why);
        Assert.Equal($"unexpected field '{new string('a', 24)}...'", why);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1:5080", 5080, true)]
    [InlineData("http://localhost:5080", "localhost:5080", 5080, true)]
    [InlineData("http://[::1]:5080", "[::1]:5080", 5080, true)]
    [InlineData("http://192.168.1.20:5080", "192.168.1.20:5080", 5080, true)]
    [InlineData(null, "127.0.0.1:5080", 5080, false)]
    [InlineData("", "127.0.0.1:5080", 5080, false)]
    [InlineData("null", "127.0.0.1:5080", 5080, false)]
    [InlineData("http://evil.example:5080", "127.0.0.1:5080", 5080, false)]
    [InlineData("http://evil.example:5080", "evil.example:5080", 5080, false)]
    [InlineData("https://127.0.0.1:5080", "127.0.0.1:5080", 5080, false)]
    [InlineData("http://127.0.0.1:5081", "127.0.0.1:5081", 5080, false)]
    [InlineData("http://127.0.0.1:5080", "localhost:5080", 5080, false)]
    public void Only_the_game_page_own_origin_may_connect(string? origin, string host, int port, bool allowed) =>
        Assert.Equal(allowed, OriginPolicy.Allows(origin, host, port));

    [Fact]
    public void The_defaults_serve_on_loopback_at_the_fixed_port_with_a_fresh_seed()
    {
        Assert.True(PlayOptions.TryParse([], out var options, out _));
        Assert.Equal(IPAddress.Loopback, options.Address);
        // Tells the default loopback address apart from one given with --address.
        Assert.False(options.AddressGiven);
        Assert.Equal(PlayOptions.DefaultPort, options.Port);
        // Null means that no seed was given, which differs from a seed of 0.
        Assert.Null(options.Seed);
        Assert.Null(options.Scene);
        Assert.Null(options.HeadlessSeconds);
    }

    [Fact]
    public void Every_option_is_read()
    {
        Assert.True(PlayOptions.TryParse(["--port", "0", "--address", "0.0.0.0", "--data", "saves", "--seed", "42", "--scene", "MenuScene", "--headless", "2.5"], out var o, out _));
        Assert.Equal((0, IPAddress.Any, true, 42UL, "MenuScene", 2.5), (o.Port, o.Address, o.AddressGiven, o.Seed!.Value, o.Scene, o.HeadlessSeconds!.Value));
        // A relative data folder is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("saves"), o.DataFolder);
    }

    /// <summary>
    /// 65536 is one past the highest port, and --address takes an IP address, not a host name. NaN
    /// needs its own row because it parses as a double and compares false with every bound.
    /// </summary>
    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "http")]
    [InlineData("--address", "localhost")]
    [InlineData("--seed", "-3")]
    [InlineData("--headless", "NaN")]
    [InlineData("--headless", "-1")]
    [InlineData("--colour", "red")]
    [InlineData("--port", null)]
    [InlineData("stray", null)]
    public void A_wrong_option_is_refused_with_a_message(string name, string? value)
    {
        // A null value leaves the name as the last argument, which tests an option without its
        // value and a stray word.
        string[] args = value is null ? [name] : [name, value];
        Assert.False(PlayOptions.TryParse(args, out _, out string? error));
        // Only the presence of a message is required, so its wording may change freely.
        Assert.False(string.IsNullOrEmpty(error));
    }
}
