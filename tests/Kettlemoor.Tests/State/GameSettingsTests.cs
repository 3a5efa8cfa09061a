/*
 * Pins down how GameSettings.Load turns an optional settings.json into a complete settings value.
 * A test writes the file into the data folder or the program folder, loads it, and compares the
 * result with a new GameSettings, whose values are the defaults. The rules covered are which
 * folder wins, how far a bad file or a single bad value spreads, and what the log may say: the
 * keys at fault, but not the text of their values.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.State;

public sealed class GameSettingsTests : StateTest
{
    private string ProgramFolder => Directory.CreateDirectory(Path.Combine(Folder, "program")).FullName;

    [Fact]
    public void Without_a_file_every_value_is_its_default()
    {
        var s = GameSettings.Load(Folder, ProgramFolder);

        Assert.Same(s, GameSettings.Current);
        Assert.Equal(new GameSettings(), s);
        Assert.Equal(["KETTLE1", "KETTLE2", "KETTLE3", "KETTLE4", "KETTLE5", "KETTLE6"],
            [s.RedeemCode1, s.RedeemCode2, s.RedeemCode3, s.RedeemCode4, s.RedeemCode5, s.RedeemCode6]);
        Assert.Equal((StandInOutcome.Finish, 3f, true), (s.AdvertStandIn.Outcome, s.AdvertStandIn.Seconds, s.AdvertStandIn.VideoReady));
        Assert.Equal(PurchaseOutcome.Complete, s.StoreStandIn.Outcome);
        Assert.Equal((true, true), (s.StoreStandIn.Confirm, s.AdvertStandIn.ShowVideo));
        Assert.Equal(SocialStandInMode.Offline, s.SocialStandIn);
        Assert.False(s.DeveloperJumps);
        Assert.Empty(Log);
    }

    [Fact]
    public void File_values_override_the_defaults_and_the_rest_stay()
    {
        // The text holds a comment, a trailing comma and a key in another letter case, and all
        // three are accepted. AdvertStandIn lacks VideoReady, so that value has to keep its
        // default of true inside an object that is otherwise overridden.
        File.WriteAllText(Path.Combine(Folder, "settings.json"), """
            {
              // hand-edited
              "AdvertGameId": "1234567",
              "redeemCode4": "SPRING",
              "AdvertStandIn": { "Outcome": "Skip", "Seconds": 0.5, "ShowVideo": false },
              "StoreStandIn": { "Outcome": "Fail", "Confirm": false },
              "DeveloperJumps": true,
            }
            """);

        var s = GameSettings.Load(Folder, ProgramFolder);

        Assert.Equal(("1234567", "SPRING", "KETTLE5"), (s.AdvertGameId, s.RedeemCode4, s.RedeemCode5));
        Assert.Equal((StandInOutcome.Skip, 0.5f, true), (s.AdvertStandIn.Outcome, s.AdvertStandIn.Seconds, s.AdvertStandIn.VideoReady));
        Assert.False(s.StoreStandIn.ToOptions().Completes);
        Assert.Equal((false, false), (s.StoreStandIn.Confirm, s.AdvertStandIn.ShowVideo));
        Assert.True(s.DeveloperJumps);
        Assert.Equal(new GameSettings().PrivacyPolicyLink, s.PrivacyPolicyLink);
        Assert.Empty(Log);
    }

    [Fact]
    public void Data_folder_file_comes_before_the_one_beside_the_program()
    {
        string program = ProgramFolder;
        File.WriteAllText(Path.Combine(program, "settings.json"), """{ "RedeemCode1": "PROGRAM" }""");
        Assert.Equal("PROGRAM", GameSettings.Load(Folder, program).RedeemCode1);

        // The program's file still exists here, so DATA is read because the data folder wins.
        File.WriteAllText(Path.Combine(Folder, "settings.json"), """{ "RedeemCode1": "DATA" }""");
        Assert.Equal("DATA", GameSettings.Load(Folder, program).RedeemCode1);
    }

    /// <summary>
    /// The cases are an object without its end, one key twice in different letter case, an array, a
    /// bare null and an empty text. None gives a partial result: even a readable RedeemCode4 is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("""{ "RedeemCode4": "SECRET-1" """)]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "redeemcode4": "SECRET-2" }""")]
    [InlineData("""[ "SECRET-1" ]""")]
    [InlineData("null")]
    [InlineData("")]
    public void Malformed_file_gives_the_defaults_and_one_line_without_values(string text)
    {
        File.WriteAllText(Path.Combine(Folder, "settings.json"), text);

        var s = GameSettings.Load(Folder, ProgramFolder);

        Assert.Equal(new GameSettings(), s);
        var line = Assert.Single(Log);
        Assert.DoesNotContain("SECRET", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Sometimes", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case pairs a readable code with one unusable value. The second string is the key the
    /// log must show: a nested key gets its parent's name and a dot, and privacyPolicyLink is
    /// reported as PrivacyPolicyLink.
    /// </summary>
    [Theory]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "AdvertGameId": null }""", "AdvertGameId")]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "AdvertStandIn": { "Outcome": "Sometimes", "Seconds": 0.5 } }""", "AdvertStandIn.Outcome")]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "DeveloperJumps": "yes" }""", "DeveloperJumps")]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "StoreStandIn": "Sometimes" }""", "StoreStandIn")]
    [InlineData("""{ "RedeemCode4": "SECRET-1", "privacyPolicyLink": 12 }""", "PrivacyPolicyLink")]
    public void A_value_of_the_wrong_type_is_named_by_its_key_and_the_other_settings_are_read(string text, string key)
    {
        File.WriteAllText(Path.Combine(Folder, "settings.json"), text);

        var s = GameSettings.Load(Folder, ProgramFolder);

        Assert.Equal("SECRET-1", s.RedeemCode4);
        // AdvertStandIn is copied from the result to take it out of this comparison; the next
        // check covers it alone.
        Assert.Equal(new GameSettings() with { RedeemCode4 = "SECRET-1", AdvertStandIn = s.AdvertStandIn }, s);
        // A bad Outcome does not cost the rest of its object: in that case Seconds stays at the
        // file's 0.5, while the other cases expect the default 3.
        Assert.Equal(new AdvertStandInSettings { Seconds = text.Contains("0.5", StringComparison.Ordinal) ? 0.5f : 3f }, s.AdvertStandIn);
        var line = Assert.Single(Log);
        Assert.Equal($"settings.json: '{key}' of the wrong type; its built-in default is used and the other settings are read.", line.Message);
        Assert.DoesNotContain("SECRET", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Sometimes", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_keys_are_named_in_one_line_and_the_known_ones_read()
    {
        // The raw string leaves \n for the JSON reader, which turns it into a real line break
        // inside the key. The log must show ? in its place, or the key could start what looks like
        // a log line of its own.
        File.WriteAllText(Path.Combine(Folder, "settings.json"), """
            { "RedeemCode4": "SECRET-1", "RedeemCode7": "SECRET-2", "AdvertStandIn": { "Seconds": 1, "Colour": "SECRET-3" },
              "DeveloperJumps": "SECRET-4", "Volume\n[Error] fake": 3 }
            """);

        var s = GameSettings.Load(Folder, ProgramFolder);

        Assert.Equal(("SECRET-1", 1f, false), (s.RedeemCode4, s.AdvertStandIn.Seconds, s.DeveloperJumps));
        // The wrong type is reported first, then one line gathers the unknown keys in file order.
        Assert.Equal(
            ["settings.json: 'DeveloperJumps' of the wrong type; its built-in default is used and the other settings are read.",
             "settings.json: unknown settings 'RedeemCode7', 'AdvertStandIn.Colour', 'Volume?[Error] fake' ignored."],
            Log.Select(l => l.Message));
        Assert.All(Log, l => Assert.DoesNotContain("SECRET", l.Message, StringComparison.Ordinal));
    }
}
