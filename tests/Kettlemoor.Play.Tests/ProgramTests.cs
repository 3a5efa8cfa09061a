using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Kettlemoor.Play.Tests;

/// <summary>The program as a player starts it: its own process, its exit code and what it writes where.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("kettlemoor-program-").FullName;
    // The home of every program a test starts, so that none finds the real one: empty until a program makes something.
    private readonly string _home = Directory.CreateTempSubdirectory("kettlemoor-home-").FullName;

    public void Dispose()
    {
        Directory.Delete(_scratch, recursive: true);
        Directory.Delete(_home, recursive: true);
    }

    private sealed record Ran(int ExitCode, string Out, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    // The program with the given arguments; with descriptors, under that limit on the files and connections it may hold.
    private ProcessStartInfo Program(IEnumerable<string> args, string? dataHome = null, string? home = null, int? descriptors = null)
    {
        var start = new ProcessStartInfo(descriptors is null ? "dotnet" : "bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _scratch };
        if (descriptors is { } most)
        {
            foreach (string a in (string[])["-c", $"ulimit -n {most} && exec \"$@\"", "bash", "dotnet"]) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(typeof(PlayOptions).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home ?? _home;
        if (dataHome is not null) start.Environment["XDG_DATA_HOME"] = dataHome;
        else start.Environment.Remove("XDG_DATA_HOME");
        return start;
    }

    private async Task<Ran> Run(IEnumerable<string> args, string? dataHome = null, string? home = null)
    {
        using var process = Process.Start(Program(args, dataHome, home))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return new Ran(process.ExitCode, await output, await error);
    }

    public static TheoryData<string, string> BadOptions()
    {
        var rows = new TheoryData<string, string>
        {
            // what is wrong, the line it gets ({file} is a file in the scratch folder, {data} a folder not made yet)
            { "a data folder that is a file", "--data {file} is a file, not a folder; nothing was changed." },
            { "a data folder under a file", "--data {file}/saves cannot be made: {file} is a file; nothing was changed." },
            { "an address not on this machine", "--address 203.0.113.7 is not an address of this machine; nothing was changed." },
            { "an unknown scene", "--scene: no scene 'Nowhere'; the game has: FirstScene (0), MenuScene (1), MapScene (2), GameScene1org (3), " },
            { "a port that is no number", "--port must be a number from 0 to 65535, not 'x' (--help lists the options)" },
            { "an empty data folder", "--data needs a value, not an empty one (--help lists the options)" },
            { "a blank data folder", "--data needs a value, not an empty one (--help lists the options)" },
            { "an empty port", "--port needs a value, not an empty one (--help lists the options)" },
            { "an empty scene", "--scene needs a value, not an empty one (--help lists the options)" },
            // An argument in a refusal is cut short and escaped ({cut}: its first 200 characters, then "..."), so that a
            // long one cannot flood the terminal nor an escape sequence in it rewrite it.
            { "a long scene", "--scene: no scene '{cut}'; the game has: FirstScene (0), " },
            { "a long unknown option", "unknown option '{cut}' (--help lists the options)" },
            { "a scene with an escape sequence", @"--scene: no scene '\u001b[2J\u001b[1;1HMenu\u0008'; the game has: FirstScene (0), " },
            { "a port with an escape sequence", @"--port must be a number from 0 to 65535, not '\u001b]0;mine\u0007' (--help lists the options)" },
            { "a data folder with an escape sequence under a file", @"--data {file}/\u001b[31msaves cannot be made: {file} is a file; nothing was changed." },
        };
        if (Directory.Exists("/proc/self"))
        {
            // A folder nobody may write in, not even the superuser.
            rows.Add("a data folder that cannot be written", "--data /proc cannot be written; nothing was changed.");
            rows.Add("a data folder that cannot be made", "--data /proc/kettlemoor cannot be made: /proc cannot be written; nothing was changed.");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task A_bad_option_is_refused_with_one_line_on_the_error_stream_and_exit_code_2(string wrong, string line)
    {
        string file = Path.Combine(_scratch, "notes.txt");
        File.WriteAllText(file, "mine");
        string data = Path.Combine(_scratch, "data");
        string[] args = wrong switch
        {
            "a data folder that is a file" => ["--data", file],
            "a data folder under a file" => ["--data", file + "/saves"],
            "a data folder that cannot be written" => ["--data", "/proc"],
            "a data folder that cannot be made" => ["--data", "/proc/kettlemoor"],
            "an address not on this machine" => ["--data", data, "--address", "203.0.113.7"],
            "an unknown scene" => ["--data", data, "--scene", "Nowhere"],
            "an empty data folder" => ["--data", ""],
            "a blank data folder" => ["--data", " "],
            // Without --data: the default folder is not made either.
            "an empty port" => ["--port", ""],
            "an empty scene" => ["--scene", ""],
            "a long scene" => ["--data", data, "--scene", new string('s', 100 * 1024)],
            "a long unknown option" => ["--" + new string('o', 100 * 1024), "1"],
            "a scene with an escape sequence" => ["--data", data, "--scene", "\u001b[2J\u001b[1;1HMenu\b"],
            "a port with an escape sequence" => ["--data", data, "--port", "\u001b]0;mine\u0007"],
            "a data folder with an escape sequence under a file" => ["--data", file + "/\u001b[31msaves"],
            _ => ["--data", data, "--port", "x"],
        };

        var ran = await Run([.. args, "--headless", "1"]);

        Assert.Equal(2, ran.ExitCode);
        Assert.Equal("", ran.Out);
        string cut = wrong == "a long scene" ? new string('s', 200) + "..." : "--" + new string('o', 198) + "...";
        string expected = line.Replace("{file}", file, StringComparison.Ordinal).Replace("{cut}", cut, StringComparison.Ordinal);
        string refusal = Assert.Single(ran.ErrorLines);
        Assert.StartsWith(expected, refusal);
        // Nothing that moves the terminal's cursor, and no more than the scenes' list beyond the argument's part.
        Assert.DoesNotContain(ran.Error, c => c is (< ' ' and not '\n') or > '~');
        Assert.InRange(refusal.Length, 1, 3000);
        Assert.Equal("mine", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFileSystemEntries(_scratch));
        Assert.Empty(Directory.GetFileSystemEntries(_home));
    }

    [Theory]
    [InlineData("a taken port", true)]
    [InlineData("a taken port", false)]
    // An address of this machine in a form the socket refuses to bind (the loopback address mapped into IPv6): the
    // socket's own error, as a port the account may not bind (below 1024 for a user) gives.
    [InlineData("an address the socket refuses", true)]
    [InlineData("an address the socket refuses", false)]
    public async Task A_port_or_address_that_cannot_be_served_is_refused_before_the_data_folder_is_made(string wrong, bool dataGiven)
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        string port = wrong == "a taken port" ? ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        string address = wrong == "a taken port" ? "127.0.0.1" : "::ffff:127.0.0.1";
        // The folder given, or the per-user one in the account's home: neither is made, nor its lock file.
        string[] data = dataGiven ? ["--data", Path.Combine(_scratch, "data")] : [];

        var ran = await Run([.. data, "--address", address, "--port", port]);

        Assert.Equal(2, ran.ExitCode);
        Assert.Equal("", ran.Out);
        Assert.StartsWith($"Cannot serve on {address} port {port}: ", Assert.Single(ran.ErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(_scratch));
        Assert.Empty(Directory.GetFileSystemEntries(_home));
    }

    [Fact]
    public async Task The_data_folder_printed_at_the_start_is_cut_and_escaped_as_any_text_from_outside()
    {
        string data = Path.Combine(_scratch, "\u001b[2J\u001b[1;1Hsaves\b");
        using var game = Process.Start(Program(["--data", data, "--port", "0", "--scene", "MenuScene"]))!;
        try
        {
            var lines = new List<string>();
            string? line;
            while ((line = await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) is not null)
            {
                lines.Add(line);
                if (line.StartsWith("Scene ", StringComparison.Ordinal)) break;
            }
            Assert.NotNull(line);
            Assert.EndsWith($", data folder {_scratch}/\\u001b[2J\\u001b[1;1Hsaves\\u0008", line);
            Assert.All(lines, l => Assert.DoesNotContain(l, c => c is < ' ' or > '~'));
            // The folder itself is the one asked for.
            Assert.True(Directory.Exists(data));
        }
        finally
        {
            game.Kill();
            await game.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task The_scene_list_names_the_build_index_order_first_and_the_named_scenes_after()
    {
        var ran = await Run(["--data", Path.Combine(_scratch, "data"), "--scene", "Nowhere"]);
        string list = ran.Error[(ran.Error.IndexOf("has: ", StringComparison.Ordinal) + 5)..].Trim();
        var scenes = list.Split(", ");
        var indices = scenes.TakeWhile(s => s.EndsWith(')')).Select(s => int.Parse(s[(s.LastIndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(indices.Order(), indices);
        var named = scenes.Skip(indices.Count).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, s => Assert.DoesNotContain("(", s, StringComparison.Ordinal));
        Assert.Equal(named.Order(StringComparer.Ordinal), named);
    }

    [Fact]
    public async Task A_second_game_on_a_data_folder_is_refused_and_a_killed_one_blocks_nothing()
    {
        string data = Path.Combine(_scratch, "data");
        using (var first = Process.Start(Program(["--data", data, "--port", "0"]))!)
        {
            try
            {
                string? line;
                while ((line = await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) is not null
                       && !line.StartsWith("Kettlemoor is served at", StringComparison.Ordinal)) { }
                Assert.NotNull(line);

                var second = await Run(["--data", data, "--headless", "0"]);
                Assert.Equal(2, second.ExitCode);
                Assert.Equal($"Another Kettlemoor is playing with the data folder {data}; one folder holds one game at a time (give another with --data).",
                    Assert.Single(second.ErrorLines));
            }
            finally
            {
                first.Kill();
                await first.WaitForExitAsync();
            }
        }

        Assert.True(File.Exists(Path.Combine(data, DataFolder.LockFileName)));
        var after = await Run(["--data", data, "--headless", "0"]);
        Assert.Equal(0, after.ExitCode);
        Assert.Equal("", after.Error);
    }

    [Fact]
    public async Task A_flood_of_idle_connections_past_the_descriptor_limit_is_refused_and_the_page_plays_on()
    {
        // The common limit of 1,024 descriptors, and a flood of connections that never send a byte well past it.
        const int flood = 1_500;
        using var game = Process.Start(Program(["--data", Path.Combine(_scratch, "data"), "--port", "0", "--scene", "MenuScene"], descriptors: 1_024))!;
        var errors = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (errors) errors.Append(e.Data).Append('\n'); };
        game.BeginErrorReadLine();
        string Errors() { lock (errors) return errors.ToString(); }
        var held = new List<TcpClient>();
        try
        {
            string? line;
            while ((line = await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) is not null
                   && !line.StartsWith("Kettlemoor is served at", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            var address = new Uri(line["Kettlemoor is served at ".Length..line.IndexOf(" - ", StringComparison.Ordinal)]);
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(address.Host)));
            using var page = await Page(address);

            // Opened a few at a time, each given a few seconds: a connection the server closes as it comes counts as opened.
            using (var opening = new SemaphoreSlim(32))
            {
                await Task.WhenAll(Enumerable.Range(0, flood).Select(async _ =>
                {
                    await opening.WaitAsync();
                    var client = new TcpClient();
                    try
                    {
                        await client.ConnectAsync(IPAddress.Loopback, address.Port).WaitAsync(TimeSpan.FromSeconds(5));
                        lock (held) held.Add(client);
                    }
                    catch (Exception e) when (e is SocketException or TimeoutException)
                    {
                        client.Dispose();
                    }
                    finally
                    {
                        opening.Release();
                    }
                })).WaitAsync(TimeSpan.FromSeconds(120));
            }
            Assert.Equal(flood, held.Count);
            Assert.True(await Poll.Until(() => Errors().Contains("Refused a connection: the server already holds 100, as many as it takes at once.", StringComparison.Ordinal)), Errors());

            // The page it has plays on while the flood holds its connections: what it sends is still read.
            await page.SendAsync("not a press"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(await Poll.Until(() => Errors().Contains("Dropped a message from the page: not JSON.", StringComparison.Ordinal)), Errors());
            Assert.Equal(WebSocketState.Open, page.State);
            Assert.False(game.HasExited, Errors());

            // The flood ends: a new page is served, its script and its WebSocket too.
            foreach (var client in held) client.Dispose();
            held.Clear();
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            string? served = null;
            Assert.True(await Poll.Until(async () =>
            {
                try { served = await http.GetStringAsync("/"); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                return served is not null;
            }, 20), Errors());
            Assert.Contains("<canvas id=\"game\">", served);
            using var second = await Page(address);
            Assert.False(game.HasExited, Errors());
            // A line a second at most for the whole flood.
            Assert.InRange(Errors().Split('\n').Count(l => l.StartsWith("Refused a connection", StringComparison.Ordinal)), 1, 130);
        }
        finally
        {
            foreach (var client in held) client.Dispose();
            if (!game.HasExited) game.Kill();
            await game.WaitForExitAsync();
        }
    }

    // The game's page connected to its WebSocket, its first state read.
    private static async Task<ClientWebSocket> Page(Uri address)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", $"http://{address.Authority}");
        await socket.ConnectAsync(new Uri($"ws://{address.Authority}/ws"), CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        var buffer = new byte[1 << 20];
        Assert.Equal(WebSocketMessageType.Text, (await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(10))).MessageType);
        return socket;
    }

    [Fact]
    public async Task A_game_killed_while_it_saves_leaves_whole_files_and_its_temporaries_go_at_the_next_start()
    {
        string data = Path.Combine(_scratch, "data");
        using (var first = Process.Start(Program(["--data", data, "--port", "0", "--scene", "MenuScene"]))!)
        {
            try
            {
                string? line;
                while ((line = await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) is not null
                       && !line.StartsWith("Kettlemoor is served at", StringComparison.Ordinal)) { }
                Assert.NotNull(line);
            }
            finally
            {
                // Killed while its first frames hand their saves to the writer.
                first.Kill();
                await first.WaitForExitAsync();
            }
        }
        // A kill between writing aside and replacing leaves the temporary, here a torn one; other files are not the game's to remove.
        File.WriteAllBytes(Path.Combine(data, "ammoInfo.dat.tmp"), [0, 1, 0, 0]);
        File.WriteAllBytes(Path.Combine(data, "playerInfo.dat.tmp"), []);
        File.WriteAllText(Path.Combine(data, "notes.tmp"), "mine");

        var after = await Run(["--data", data, "--scene", "MenuScene", "--headless", "1"]);

        Assert.Equal(0, after.ExitCode);
        Assert.Equal("", after.Error);
        Assert.DoesNotContain("could not be read", after.Out, StringComparison.Ordinal);
        Assert.Equal(["notes.tmp"], Directory.GetFiles(data, "*.tmp").Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        Assert.True(File.Exists(Path.Combine(data, "ammoInfo.dat")));
    }

    [Theory]
    [InlineData("/proc", null, "/proc/Kettlemoor")]
    // No data home: the per-user folder under a home nobody may write in.
    [InlineData(null, "/proc", "/proc/.local/share/Kettlemoor")]
    // A data home from the environment is text from outside: written escaped.
    [InlineData("/proc/\u001b[2Jsaves", null, @"/proc/\u001b[2Jsaves/Kettlemoor")]
    public async Task A_default_data_folder_that_cannot_be_written_is_reported_once_and_the_game_plays(string? dataHome, string? home, string folder)
    {
        if (!Directory.Exists("/proc/self")) return; // needs a folder nobody may write in, not even the superuser
        var ran = await Run(["--scene", "MenuScene", "--headless", "2"], dataHome, home);

        Assert.Equal(0, ran.ExitCode);
        Assert.Equal($"Warning: the data folder {folder} cannot be made: /proc cannot be written; progress will not be saved.", Assert.Single(ran.ErrorLines));
        Assert.Contains("Scene: MenuScene", ran.Out);
        // The menu saves the lives every frame: the failure is one line however many frames ran.
        Assert.Single(ran.Out.Split('\n'), l => l.Contains("Saving ammoInfo.dat failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_default_data_folder_is_made_in_a_new_accounts_home_and_saved_to(bool dataHomeSet)
    {
        // A new account: its home holds nothing yet, not even the per-user data folder (nor the data home, when one is set).
        string? dataHome = dataHomeSet ? Path.Combine(_home, "data-home") : null;
        var ran = await Run(["--scene", "MenuScene", "--headless", "2"], dataHome);

        Assert.Equal(0, ran.ExitCode);
        Assert.Equal("", ran.Error);
        string data = Path.Combine(dataHome ?? Path.Combine(_home, ".local", "share"), "Kettlemoor");
        Assert.True(File.Exists(Path.Combine(data, "ammoInfo.dat")), "the menu's save is not in " + data);
        Assert.True(File.Exists(Path.Combine(data, DataFolder.LockFileName)));
    }

    [Fact]
    public async Task An_account_without_a_per_user_data_folder_is_told_once_and_plays_without_saving()
    {
        // A home that is no full path names no per-user folder; the temporary folder holds nothing once the game ends.
        string temp = Directory.CreateDirectory(Path.Combine(_scratch, "tmp")).FullName;
        var start = Program(["--scene", "MenuScene", "--headless", "2"], home: "not-a-full-path");
        start.Environment["TMPDIR"] = temp;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(0, process.ExitCode);
        Assert.Equal("Warning: this account has no per-user data folder (its home folder is not a full path); progress will not be saved.",
            (await error).TrimEnd('\n'));
        Assert.Contains("Scene: MenuScene", await output);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        Assert.Equal([temp], Directory.GetFileSystemEntries(_scratch));
    }

    [Fact]
    public async Task A_taken_default_port_gives_way_to_a_free_one_and_says_so()
    {
        using var holder = new TcpListener(IPAddress.Loopback, PlayOptions.DefaultPort);
        try { holder.Start(); }
        catch (SocketException) { } // something else holds it: taken all the same

        var errors = new StringWriter();
        var options = new PlayOptions
        {
            Scene = SmallScene.SceneName, Seed = 7, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
            DataFolder = Path.Combine(_scratch, "data"),
        };
        var (server, exitCode) = await PlayServer.TryStartAsync(options, new StringWriter(), errors);
        Assert.NotNull(server);
        await using (server)
        {
            Assert.Equal(0, exitCode);
            Assert.NotEqual(PlayOptions.DefaultPort, server.Address.Port);
            Assert.StartsWith($"Warning: port {PlayOptions.DefaultPort} is taken", errors.ToString());
            using var http = new HttpClient { BaseAddress = server.Address };
            Assert.Contains("<canvas id=\"game\">", await http.GetStringAsync("/"));
        }
    }
}
