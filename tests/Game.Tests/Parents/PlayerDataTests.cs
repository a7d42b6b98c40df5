/*
 * Checks how the player record (a health and a level) is kept on disk, byte for byte and through
 * whole runs of the game. A fixed byte sequence, Golden, is the yardstick: the game's writer and
 * .NET's BinaryFormatter must both produce it, and each must read what the other wrote. The tests
 * build a KeySettings component in a headless world through NewWorld and Holder, then call its
 * save and load against the test's data folder. Content derives the damaged files from Golden or
 * from the formatter. The last tests start the full game several times on the same headless
 * options, so that what one run stores is there for the next.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Robustness;
using Game.Tests.Support;
using Platform.Headless;
using Xunit.Abstractions;

namespace Game.Tests.Parents;

#pragma warning disable SYSLIB0011 // BinaryFormatter is the peer our reader must understand; it never reads the game's files.

public sealed class PlayerDataTests(ITestOutputHelper output) : GameDataTest
{
    /// <summary>
    /// The whole file for health 1.5 and level -3: 17 header bytes, 73 for the library, 33 for the
    /// class and member names, 8 for the types, 8 for the values and 1 end byte, 140 in all. Tests
    /// that compare with it must therefore save exactly those two values, and Content cuts and
    /// patches it by position.
    /// </summary>
    private static readonly byte[] Golden =
    [
        // Serialization header: root object 1, header -1, format version 1.0.
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,

        // Library 2, its name after its length, 67.
        0x0C, 0x02, 0x00, 0x00, 0x00, 0x43, .. "NumberGarden, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"u8,

        // Class with members and types: object 1, "PlayerData", two members, "health" and "level".
        0x05, 0x01, 0x00, 0x00, 0x00, 0x0A, .. "PlayerData"u8, 0x02, 0x00, 0x00, 0x00, 0x06, .. "health"u8, 0x05, .. "level"u8,

        // Both primitive, Single (11) and Int32 (8), in library 2.
        0x00, 0x00, 0x0B, 0x08, 0x02, 0x00, 0x00, 0x00,

        // health 1.5 and level -3, little-endian, then the message end.
        0x00, 0x00, 0xC0, 0x3F, 0xFD, 0xFF, 0xFF, 0xFF,
        0x0B,
    ];

    /// <summary>
    /// The kinds of file that load must refuse. None stands for no file at all, whereas Empty is a
    /// file that exists with zero bytes; the two differ in what is logged and in whether a damaged
    /// copy is kept.
    /// </summary>
    public enum BadFile
    {
        None,
        Empty,
        Truncated,
        RandomBytes,
        AnotherClass,
        AString,
        HealthAsInt32,
        TwoRecords,
        TooBig,
    }

    private string FilePath => Data.File(PlayerDataFile.FileName);

    [Fact]
    public void A_saved_record_is_the_golden_byte_sequence()
    {
        using var host = NewWorld();
        var holder = Holder(host, 1.5f, -3);

        holder.save();

        Assert.Equal(Golden, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Goes both ways: the formatter's bytes through TryRead, then the bytes of
    /// PlayerDataFile.Write through the formatter. The fractions used are sums of powers of two,
    /// which a float holds exactly, so plain equality is enough.
    /// </summary>
    [Fact]
    public void The_BinaryFormatter_writes_the_same_bytes_and_reads_ours_back()
    {
        var formatter = new BinaryFormatter { Binder = new PeerBinder() };
        using var written = new MemoryStream();
        formatter.Serialize(written, new PeerPlayerData { health = 1.5f, level = -3 });

        Assert.Equal(Golden, written.ToArray());
        Assert.Equal(new PlayerData(1.5f, -3), PlayerDataFile.TryRead(written.ToArray(), out _));

        // A second pair of values shows that the reader takes them from the stream: a negative
        // fraction, and the largest level an Int32 can hold.
        var other = new MemoryStream();
        formatter.Serialize(other, new PeerPlayerData { health = -0.125f, level = int.MaxValue });
        Assert.Equal(new PlayerData(-0.125f, int.MaxValue), PlayerDataFile.TryRead(other.ToArray(), out _));

        var read = (PeerPlayerData)formatter.Deserialize(new MemoryStream(PlayerDataFile.Write(new PlayerData(0.25f, 7))));
        Assert.Equal((0.25f, 7), (read.health, read.level));
    }

    [Fact]
    public void Save_then_load_on_another_holder_brings_back_a_fractional_health_and_a_negative_level()
    {
        // The first world is disposed before the second one starts, and the second holder begins
        // with other values, so 0.75 and -12 can only have come through the file.
        using (var first = NewWorld())
        {
            Holder(first, 0.75f, -12).save();
        }

        using var second = NewWorld();
        var holder = Holder(second, 1f, 0);

        holder.load();

        Assert.Equal((0.75f, -12), (holder.health, holder.level));
    }

    [Theory]
    [InlineData(BadFile.None)]
    [InlineData(BadFile.Empty)]
    [InlineData(BadFile.Truncated)]
    [InlineData(BadFile.RandomBytes)]
    [InlineData(BadFile.AnotherClass)]
    [InlineData(BadFile.AString)]
    [InlineData(BadFile.HealthAsInt32)] // the right class, but a member of the wrong type
    [InlineData(BadFile.TwoRecords)]
    [InlineData(BadFile.TooBig)] // a record with much more after it: read no further, yet keep it
    public void Load_leaves_the_values_unchanged_unless_the_file_holds_exactly_a_player_record(BadFile bad)
    {
        using var host = NewWorld();
        var holder = Holder(host, 2f, 5);
        // A null content means that no file is written, so load meets a missing file; an empty
        // array still creates one.
        if (Content(bad) is { } content)
        {
            File.WriteAllBytes(FilePath, content);
        }

        holder.load();

        Assert.Equal((2f, 5), (holder.health, holder.level));
        // An oversized file has a message of its own. A missing file must not be reported as a bad
        // record, hence the comparison with None in the next check.
        var problem = bad == BadFile.TooBig ? "playerInfo.dat is too big" : "playerInfo.dat is not a player record";
        Assert.Equal(bad != BadFile.None, host.LogMessages.Any(l => l.StartsWith(problem, StringComparison.Ordinal)));

        // The refused file outlives the next save, which replaces it.
        holder.save();
        // Content is called a second time here, which works because it gives equal bytes on each
        // call, the noise included. For None both sides are null: with nothing refused, no
        // .damaged copy may appear.
        Assert.Equal(bad == BadFile.None ? null : Content(bad), File.Exists(FilePath + ".damaged") ? File.ReadAllBytes(FilePath + ".damaged") : null);
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_whole_and_the_values_as_they_are()
    {
        using var host = NewWorld();
        var holder = Holder(host, 1.5f, -3);
        // This first save puts Golden on disk. The values are changed afterwards, so a write that
        // got through in spite of the lock would show up as different bytes.
        holder.save();
        holder.health = 9f;
        holder.level = 9;
        using (var locked = ReadOnlyFolder.Lock(Data.Path, out var reason))
        {
            // Where the folder can't be locked, the test ends here and counts as passed, leaving
            // only the reason in its output.
            if (locked is null)
            {
                output.WriteLine($"Skipped: the data folder cannot be made unwritable here ({reason}).");
                return;
            }

            holder.save();
        }

        Assert.Equal(Golden, File.ReadAllBytes(FilePath));
        Assert.Equal((9f, 9), (holder.health, holder.level));
        Assert.Contains(host.LogMessages, l => l.StartsWith("Cannot write playerInfo.dat", StringComparison.Ordinal));
        // The pattern also matches names that merely begin like the record's, so a half-written
        // temporary file or a .damaged copy left by the failed save would make this fail.
        Assert.Equal([PlayerDataFile.FileName], Directory.GetFiles(Data.Path, "playerInfo*").Select(f => Path.GetFileName(f)));
    }

    [Fact]
    public void A_second_holder_removes_its_own_object_and_the_first_stays_the_instance()
    {
        using var host = NewWorld();
        var first = Holder(host, 1f, 1);
        // The second component joins while the first is already the instance. The host has to
        // advance before the outcome is visible: the newcomer's owner is destroyed and Instance
        // still points to the first.
        var second = host.Spawn("SecondHolder").AddComponent(new KeySettings());
        host.Advance(1);

        Assert.True(second.Owner.IsDestroyed);
        Assert.Same(first, KeySettings.Instance);
    }

    [Fact]
    public void The_level_last_chosen_comes_back_at_the_next_start_unless_the_command_line_names_one()
    {
        // One set of headless options serves all three starts. The first run stores 4, the second
        // reads it back with no options given, and in the third the option's 2 wins over the
        // stored 4.
        var headless = Data.Headless;
        using (var host = ParentsHost.Start(headless: headless))
        {
            MainAppManager.Instance!.levelNumber = 4;
        }

        using (var host = ParentsHost.Start(headless: headless))
        {
            Assert.Equal(4, MainAppManager.Instance!.levelNumber);
        }

        using (var host = ParentsHost.Start(new GameOptions { Level = 2 }, headless))
        {
            Assert.Equal(2, MainAppManager.Instance!.levelNumber);
        }
    }

    [Theory]
    [InlineData(null)] // no player file yet: its empty record used to put play-all over the choice
    [InlineData(5)]
    public void A_run_started_on_the_level_screen_keeps_the_level_it_chose_through_its_first_main_menu(int? levelInFile)
    {
        var headless = Data.Headless;
        if (levelInFile is { } saved)
        {
            // Disposed at the end of this block, so the earlier run is over before the run under
            // test starts. With null there is no earlier run at all.
            using var earlier = ParentsHost.Start(headless: headless);
            MainAppManager.Instance!.levelNumber = saved;
        }

        using (var host = ParentsHost.Start(new GameOptions { Scene = SceneNames.LevelScreen }, headless))
        {
            // The run begins on the level screen, so the main menu is reached for the first time
            // only after level 3 has been chosen: level screen, game, level screen, main menu.
            // AdvanceUntil tells whether the scene was reached, and each step needs the one before
            // it.
            Assert.True(host.AdvanceUntil(() => host.SceneName == SceneNames.LevelScreen));
            host.Tap(LevelScreenScene.ButtonName(3));
            Assert.True(host.AdvanceUntil(() => host.SceneName == SceneNames.Game));
            host.Tap(ObjectNames.HomeButton);
            Assert.True(host.AdvanceUntil(() => host.SceneName == SceneNames.LevelScreen));
            host.Tap(ObjectNames.HomeButton);
            Assert.True(host.AdvanceUntil(() => host.SceneName == SceneNames.MainMenu));
            // Gives the menu time to run after its scene has come up, since a late load of the
            // stored level could still replace the 3.
            host.Advance(2);

            Assert.Equal(3, MainAppManager.Instance!.levelNumber);
        }

        // A fresh start must also give 3, so the choice was stored and has replaced the 5 of the
        // earlier run.
        using (var next = ParentsHost.Start(headless: headless))
        {
            Assert.Equal(3, MainAppManager.Instance!.levelNumber);
        }
    }

    private static KeySettings Holder(HeadlessHost host, float health, int level)
    {
        // The values are set before the component joins the world, and the host then advances
        // once, so a test gets a holder that has already been through its start-up.
        var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings { health = health, level = level });
        host.Advance(1);
        return holder;
    }

    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new PeerBinder() }.Serialize(stream, graph);
        return stream.ToArray();
    }

    private static byte[]? Content(BadFile bad)
    {
        switch (bad)
        {
            case BadFile.None:
                return null;
            case BadFile.Empty:
                return [];
            case BadFile.TooBig:
                // The start is a valid record, but the zeros after it take the file 140 bytes over
                // the limit, so its length alone must rule it out.
                return [.. Golden, .. new byte[KeySettings.MaxFileBytes]];
            case BadFile.Truncated:
                // Drops the end byte and the four bytes of the level, so the data stops right
                // after the health.
                return Golden[..^5];
            case BadFile.RandomBytes:
                var noise = new byte[96];
                // The fixed seed gives the same 96 bytes on every call, which the comparison with
                // the .damaged copy relies on.
                new Random(3).NextBytes(noise);
                return noise;
            case BadFile.AnotherClass:
                return Serialize(new OtherData { health = 1f, level = 1 });
            case BadFile.AString:
                return Serialize("PlayerData");
            case BadFile.HealthAsInt32:
                var changed = Golden.ToArray();
                // The search starts at byte 90, past the header (17), the library record's fixed
                // part (6) and its name (67). The first 0x0B from there is the type code of
                // health, Single; 0x08 turns it into Int32. The length and the value bytes stay as
                // they were, so only the declared type is wrong.
                changed[Array.IndexOf(changed, (byte)0x0B, 17 + 6 + 67)] = 0x08;
                return changed;
            default:
                return [.. Golden, .. Golden];
        }
    }

    private HeadlessHost NewWorld() => new(Data.Headless);

    /// <summary>The peer's copy of the record, named "PlayerData" in our library when written.</summary>
    [Serializable]
    private sealed class PeerPlayerData
    {
        /// <summary>
        /// The formatter writes field names and values into the stream, so the names, types and
        /// order of these two fields must match Golden.
        /// </summary>
        public float health;
        public int level;
    }

    /// <summary>
    /// Has the same members as the player record, so only the class name in the stream can tell the
    /// two apart.
    /// </summary>
    [Serializable]
    private sealed class OtherData
    {
        public float health;
        public int level;
    }

    private sealed class PeerBinder : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = PlayerDataFile.LibraryName;
            // Only the peer record takes the game's class name. Another type keeps its own, so
            // OtherData is written as "OtherData", though under the same library name.
            typeName = serializedType == typeof(PeerPlayerData) ? PlayerDataFile.ClassName : serializedType.Name;
        }

        /// <summary>
        /// The reverse mapping: the library name is ignored, and a class name other than the
        /// record's throws instead of being looked up.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) =>
            typeName == PlayerDataFile.ClassName ? typeof(PeerPlayerData) : throw new SerializationException($"{typeName} is not expected.");
    }
}
