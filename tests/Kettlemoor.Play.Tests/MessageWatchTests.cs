using System.Buffers.Binary;

namespace Kettlemoor.Play.Tests;

/// <summary>The watch on a page's incoming frames: a message or a frame begun has 30 s to arrive whole, however its bytes come.</summary>
public sealed class MessageWatchTests
{
    private const int Text = 0x1, Continuation = 0x0, Ping = 0x9, Pong = 0xA;

    // A frame as a page sends it: masked (with a mask of zeros), its length in the shortest of the three forms.
    private static byte[] Frame(int opcode, bool final, ulong length, int sent = -1)
    {
        var frame = new List<byte> { (byte)((final ? 0x80 : 0) | opcode) };
        if (length < 126) frame.Add((byte)(0x80 | (int)length));
        else if (length <= ushort.MaxValue)
        {
            frame.Add(0x80 | 126);
            frame.Add((byte)(length >> 8));
            frame.Add((byte)length);
        }
        else
        {
            frame.Add(0x80 | 127);
            var wide = new byte[8];
            BinaryPrimitives.WriteUInt64BigEndian(wide, length);
            frame.AddRange(wide);
        }
        frame.AddRange(new byte[4]);
        frame.AddRange(Enumerable.Repeat((byte)'a', sent < 0 ? (int)length : sent));
        return [.. frame];
    }

    public static TheoryData<string, bool> Messages() => new()
    {
        // what the page sends, and whether its connection is overdue 30 s after it began
        { "a press", false },
        { "a message of 200 bytes", false },
        { "a message of 70,000 bytes", false },
        { "a message in three frames with a ping between them", false },
        { "a ping alone", false },
        { "two presses", false },
        { "a frame that announces 2^62 bytes and sends 10", true },
        { "a message whose last frame never comes", true },
        { "a press and the first byte of the next", true },
        // A control frame is a frame like any other: it too has 30 s from its first byte to its last.
        { "a ping of 125 bytes", false },
        { "a ping header announcing 125 bytes and nothing after", true },
        { "the first byte of a pong", true },
    };

    private static byte[] Bytes(string sent) => sent switch
    {
        "a press" => Frame(Text, true, 30),
        "a message of 200 bytes" => Frame(Text, true, 200),
        "a message of 70,000 bytes" => Frame(Text, true, 70_000),
        "a message in three frames with a ping between them" =>
            [.. Frame(Text, false, 10), .. Frame(Ping, true, 4), .. Frame(Continuation, false, 130), .. Frame(Continuation, true, 5)],
        "a ping alone" => Frame(Ping, true, 0),
        "two presses" => [.. Frame(Text, true, 30), .. Frame(Text, true, 30)],
        "a frame that announces 2^62 bytes and sends 10" => Frame(Text, true, 1UL << 62, sent: 10),
        "a message whose last frame never comes" => [.. Frame(Text, false, 10), .. Frame(Continuation, false, 10)],
        "a press and the first byte of the next" => [.. Frame(Text, true, 30), (byte)(0x80 | Text)],
        "a ping of 125 bytes" => Frame(Ping, true, 125),
        "a ping header announcing 125 bytes and nothing after" => Frame(Ping, true, 125, sent: 0),
        _ => [0x80 | Pong],
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_begun_is_overdue_30_seconds_after_its_first_byte_unless_it_has_arrived_whole(string sent, bool overdue)
    {
        // Whole in one read, and a byte a read as a slow connection brings it.
        foreach (int chunk in (int[])[int.MaxValue, 1])
        {
            var clock = new ManualClock();
            using var watch = new MessageWatch(TimeSpan.FromSeconds(30), clock);
            byte[] bytes = Bytes(sent);
            for (int i = 0; i < bytes.Length; i += chunk) watch.Saw(bytes.AsSpan(i, Math.Min(chunk, bytes.Length - i)));

            clock.Advance(TimeSpan.FromSeconds(29.9));
            Assert.False(watch.Overdue.IsCompleted, $"{sent}: overdue before 30 s");
            clock.Advance(TimeSpan.FromSeconds(0.1));
            Assert.Equal(overdue, watch.Overdue.IsCompleted);
        }
    }

    [Theory]
    // what the page sends, and whether a frame of it has no mask
    [InlineData("a press", false)]
    [InlineData("a message in three frames with a ping between them", false)]
    [InlineData("a text frame without a mask", true)]
    [InlineData("a close without a mask", true)]
    [InlineData("a press, then a frame without a mask", true)]
    public void A_frame_without_a_mask_is_told_once_the_socket_has_read_what_came_before_it(string sent, bool unmasked)
    {
        byte[] bytes = sent switch
        {
            "a text frame without a mask" => [0x81, 2, (byte)'h', (byte)'i'],
            "a close without a mask" => [0x88, 0],
            "a press, then a frame without a mask" => [.. Frame(Text, true, 30), 0x81, 2],
            _ => Bytes(sent),
        };
        foreach (int chunk in (int[])[int.MaxValue, 1])
        {
            using var watch = new MessageWatch(TimeSpan.FromSeconds(30), new ManualClock());
            // The socket reads, the bytes come; it reads again only once it has taken in those before.
            for (int i = 0; i < bytes.Length; i += chunk)
            {
                watch.Reading();
                watch.Saw(bytes.AsSpan(i, Math.Min(chunk, bytes.Length - i)));
            }
            if (chunk == int.MaxValue) Assert.False(watch.Unmasked.IsCompleted, $"{sent}: told before the socket had read what came before it");
            watch.Reading();
            Assert.Equal(unmasked, watch.Unmasked.IsCompleted);
        }
    }
}
