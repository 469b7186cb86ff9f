/*
 * Checks the two questions asked of a replay: did the run end as its recording did, and was it
 * recorded on the same content. The end is judged by handing a state hash, a state text and stored
 * values to ReplayPlayer.Differences, with one fixed recording as the yardstick. Content is
 * covered in two steps: the message built from two hashes, then ContentHash.Compute itself on a
 * small folder tree written for the test.
 */
using Slingway.Game.DevFlow.Replays;

namespace Slingway.Game.Tests.DevFlow.Replays;

/// <summary>How a replay's end is compared with its recording, and what counts as the same content.</summary>
public sealed class ReplayCheckTests
{
    /// <summary>
    /// Each read builds a new ReplayFile, so a change made to one copy can't reach another test.
    /// The hash is padded to 64 characters, the length ContentHash.Compute returns.
    /// </summary>
    private static ReplayFile Recorded => new()
    {
        ContentHash = "c0ffee".PadRight(64, '0'),
        StateHash = "s1",
        State = "state GAME_OVER",
        Stored = new(StringComparer.Ordinal) { ["PLAYER_COINSCurrency"] = "i:120", ["lastLogin"] = "s:2026,12,25,11,31,23", ["lang"] = "s:English" },
    };

    /// <summary>
    /// The last column holds the exact lines expected, in order; an empty one means the ends match.
    /// In the "other coins" row the date differs as well, yet only the coins are listed.
    /// </summary>
    public static TheoryData<string, string, Dictionary<string, string>, string[]> Cases => new()
    {
        { "the same end", "s1", new() { ["PLAYER_COINSCurrency"] = "i:120", ["lastLogin"] = "s:2026,12,25,11,31,23", ["lang"] = "s:English" }, [] },
        // A date is the machine's clock at the time: another day's run still matches.
        { "another day", "s1", new() { ["PLAYER_COINSCurrency"] = "i:120", ["lastLogin"] = "s:2027,1,3,8,0,1", ["lang"] = "s:English" }, [] },
        { "other coins", "s1", new() { ["PLAYER_COINSCurrency"] = "i:90", ["lastLogin"] = "s:2027,1,3,8,0,1", ["lang"] = "s:English" },
            ["stored 'PLAYER_COINSCurrency' was i:120, now i:90"] },
        { "a value gone and one new", "s1", new() { ["lastLogin"] = "s:2026,12,25,11,31,23", ["lang"] = "s:English", ["extra"] = "i:1" },
            ["stored 'PLAYER_COINSCurrency' was i:120, now missing", "stored 'extra' is i:1, not stored in the recording"] },
        { "a text that is no date", "s1", new() { ["PLAYER_COINSCurrency"] = "i:120", ["lastLogin"] = "s:2026,12,25,11,31,23", ["lang"] = "s:French" },
            ["stored 'lang' was s:English, now s:French"] },
        { "another final state", "s2", new() { ["PLAYER_COINSCurrency"] = "i:120", ["lastLogin"] = "s:2026,12,25,11,31,23", ["lang"] = "s:English" },
            ["final state s2 (state TAP_TO_PLAY), recorded s1 (state GAME_OVER)"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEndIsComparedByStoredValuesAndState(string why, string stateHash, Dictionary<string, string> stored, string[] expected)
    {
        // The state text passed here differs from the recorded one in each row, so the rows with
        // hash s1 also prove that the hash decides and the text only explains.
        var differences = ReplayPlayer.Differences(Recorded, stateHash, "state TAP_TO_PLAY", stored);
        Assert.True(expected.SequenceEqual(differences), $"{why}: {string.Join("; ", differences)}");
    }

    [Fact]
    public void AReplayOfOtherContent_SaysSoAndHowToRecordItAgain()
    {
        Assert.Null(ReplayPlayer.ContentMismatch(Recorded, Recorded.ContentHash, "a.replay.json"));
        // The message shows the first 12 of the 64 characters: "beef" padded with zeros reads
        // beef00000000.
        var message = ReplayPlayer.ContentMismatch(Recorded, "beef".PadRight(64, '0'), "a.replay.json");
        Assert.NotNull(message);
        Assert.StartsWith("a.replay.json: recorded against other content (recorded with c0ffee000000, this content is beef00000000)", message);
        Assert.EndsWith(ReplayPlayer.ReRecordCommand, message);
    }

    [Fact]
    public void TheContentHash_FollowsWhatDecidesPlay_AndNothingElse()
    {
        var root = Directory.CreateTempSubdirectory("slingway-hash-").FullName;
        try
        {
            void Write(string rel, string text)
            {
                var path = Path.Combine(root, rel);
                // File.WriteAllText doesn't create missing folders, so the parent is made first.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            Write("Scenes/A.json", "{\n \"x\": 1\n}\n");
            Write("Configs/C.json", "{}\n");
            Write("Sounds/s.json", "{}");
            string first = ContentHash.Compute(root);
            Assert.Equal(64, first.Length);
            Assert.Equal(first, ContentHash.Compute(root));

            // A checkout with Windows line ends, and a new sound: the same play.
            Write("Scenes/A.json", "{\r\n \"x\": 1\r\n}\r\n");
            Write("Sounds/t.json", "{}");
            Assert.Equal(first, ContentHash.Compute(root));

            // One digit changes and the length stays the same, so file sizes alone could not tell
            // the two apart.
            Write("Scenes/A.json", "{\n \"x\": 2\n}\n");
            Assert.NotEqual(first, ContentHash.Compute(root));
            // Puts the first content back, leaving the rename below as the only change that can
            // move the hash.
            Write("Scenes/A.json", "{\n \"x\": 1\n}\n");
            // The same bytes under another name are other content.
            File.Move(Path.Combine(root, "Configs/C.json"), Path.Combine(root, "Configs/D.json"));
            Assert.NotEqual(first, ContentHash.Compute(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
