using System.Buffers.Binary;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using CsCheck;
using Game.Parents;
using Game.Tests.Support;
using Platform.Headless;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

#pragma warning disable SYSLIB0011 // The BinaryFormatter is the format's reference reader here, bound to test types; it never reads the game's files.

/// <summary>playerInfo.dat holds whatever a disk, a copy from another computer or a meddler left there.</summary>
[Collection(ClassWideState.Name)]
public sealed class PlayerFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Where the health and the level of a written record start.</summary>
    private static readonly int ValuesAt = PlayerDataFile.Write(new PlayerData(0f, 0)).Length - 9;

    /// <summary>The serialization header that opens every record.</summary>
    private static readonly byte[] Header = PlayerDataFile.Write(new PlayerData(0f, 0))[..17];

    private readonly TempFolder _data = new();
    private int _accepted;
    private int _refusedByReference;

    [Fact]
    public void Any_bytes_load_as_exactly_the_record_they_hold_or_leave_the_values_as_they_were()
    {
        var record = Gen.Select(Gen.Float, Gen.Int).Select((health, level) => PlayerDataFile.Write(new PlayerData(health, level)));

        // Only the eight value bytes changed: the reader must give exactly them back.
        var values = Gen.Select(record, Gen.UInt, Gen.Int).Select((bytes, health, level) => Case.Stored(bytes, health, level));
        var anything = Gen.Frequency(
            (1, Gen.Byte.Array[0, 160]),
            (1, Gen.Byte.Array[0, 160].Select(tail => (byte[])[.. Header, .. tail])),
            (6, Fuzz.Mutated(Fuzz.Mutated(Fuzz.Mutated(record))))).Select(bytes => new Case(bytes, null));
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data.Path });
        var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
        host.Advance(1);

        Fuzz.Check(Gen.Frequency((1, values), (4, anything)), c => Loads(host, holder, c), quick: 1500, output, c => Fuzz.Hex(c.Bytes));
        output.WriteLine($"{_accepted} files read as a record, {_refusedByReference} of them refused by the reference reader");
    }

    [Theory]

    // A null record before the class record: the reference reader refuses the file, ours reads the record's own values.
    [InlineData("0001000000FFFFFFFF01000000000000000C02000000434E756D62657247617264656E2C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C0A05010000000A506C617965724461746102000000066865616C7468056C6576656C00000B0802000000DE21A84C500B00000B", true, 0x4CA821DE, 2896)]

    // A class name with a line break before it: the reference reader refuses the file, ours reads it as the record.
    [InlineData("0001000000FFFFFFFF01000000000000000C02000000434E756D62657247617264656E2C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C05010000000B0A506C617965724461746102000000066865616C7468056C6576656C00000B0802000000BF25B1CC54F3D1110B", true, -860805697, 298971988)]

    // The class name's length reaches into the members, where a string length reads as negative: that threw an IOException.
    [InlineData("0001000000FFFFFFFF01000000000000000C02000000434E756D62657247617264656E2C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C05010000001A506C617965724461746102000000066865616C7468056C6576656C00000B080200000040D7B466F1FFFFFF0B", false, 0, 0)]
    public void A_player_file_found_by_fuzzing_loads_as_exactly_its_record_or_not_at_all(string hex, bool holdsRecord, int healthBits, int level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data.Path });
        var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
        host.Advance(1);
        var bytes = Convert.FromHexString(hex);

        Loads(host, holder, new Case(bytes, holdsRecord ? new PlayerData(BitConverter.Int32BitsToSingle(healthBits), level) : null));
        Assert.Equal(holdsRecord, PlayerDataFile.TryRead(bytes, out _) is not null);
    }

    [Fact]
    public void A_file_naming_a_type_that_acts_when_deserialized_is_read_as_plain_values_and_the_type_never_runs()
    {
        var bytes = Serialize(new Tripwire { health = 0.5f, level = 3 });
        Tripwire.Tripped = false;

        Assert.Equal(new PlayerData(0.5f, 3), PlayerDataFile.TryRead(bytes, out _));
        Assert.False(Tripwire.Tripped);

        // The check can trip: a reader that makes the objects a file names runs the callback.
        new BinaryFormatter { Binder = new PeerBinder(typeof(Tripwire)) }.Deserialize(new MemoryStream(bytes));
        Assert.True(Tripwire.Tripped);
    }

    public void Dispose() => _data.Dispose();

    private void Loads(HeadlessHost host, KeySettings holder, Case c)
    {
        holder.health = 2f;
        holder.level = 5;
        File.WriteAllBytes(Path.Combine(host.Data.Path, PlayerDataFile.FileName), c.Bytes);
        var warnings = host.World.Log.WarningCount;

        var read = PlayerDataFile.TryRead(c.Bytes, out _);
        holder.load();

        if (c.Expected is { } stored)
        {
            Assert.Equal(Bits(stored), Bits(read!));
        }

        if (read is null)
        {
            Assert.Equal((2f, 5), (holder.health, holder.level));
            Assert.Equal(warnings + 1, host.World.Log.WarningCount);
        }
        else
        {
            Assert.Equal(Bits(read), Bits(new PlayerData(holder.health, holder.level)));
            Assert.Equal(warnings, host.World.Log.WarningCount);

            // What our reader accepts, the format's reference reader reads as the same values; where
            // it refuses a stray null record our reader lets pass, the values are still the record's own.
            _accepted++;
            var reference = Reference(c.Bytes) ?? Layout(c.Bytes);
            Assert.True(reference is not null, "a file neither the reference reader nor the written layout reads was accepted");
            Assert.Equal(Bits(read), reference);
        }

        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    private static (int, int) Bits(PlayerData data) => (BitConverter.SingleToInt32Bits(data.health), data.level);

    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new PeerBinder(typeof(Peer)) }.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>The values the BinaryFormatter reads from the bytes, or null when it refuses them.</summary>
    private (int, int)? Reference(byte[] bytes)
    {
        try
        {
            var peer = (Peer)new BinaryFormatter { Binder = new PeerBinder(typeof(Peer)) }.Deserialize(new MemoryStream(bytes));
            return Bits(new PlayerData(peer.health, peer.level));
        }
        catch (SerializationException)
        {
            _refusedByReference++;
            return null;
        }
    }

    /// <summary>The values of a file laid out as the game writes it, with null records allowed between records and blanks around the class name; else null.</summary>
    private static (int, int)? Layout(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        try
        {
            reader.ReadBytes(Header.Length);
            SkipNulls(reader);
            if (reader.ReadByte() != 0x0C)
            {
                return null;
            }

            reader.ReadInt32();
            reader.ReadString();
            SkipNulls(reader);
            // A type name reads the same with blanks around it.
            if (reader.ReadByte() != 0x05 || reader.ReadInt32() != 1 || reader.ReadString().Trim() != PlayerDataFile.ClassName || reader.ReadInt32() != 2
                || reader.ReadString() != "health" || reader.ReadString() != "level" || reader.ReadInt32() != 0x08_0B_00_00)
            {
                return null;
            }

            reader.ReadInt32();
            var values = (reader.ReadInt32(), reader.ReadInt32());
            SkipNulls(reader);
            return reader.ReadByte() == 0x0B && reader.BaseStream.Position == bytes.Length ? values : null;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            return null;
        }

        void SkipNulls(BinaryReader reader)
        {
            while (reader.BaseStream.Position < bytes.Length && bytes[reader.BaseStream.Position] == 0x0A)
            {
                reader.ReadByte();
            }
        }
    }

    /// <summary>A generated file, and when only its values were changed, the values it stores.</summary>
    private sealed record Case(byte[] Bytes, PlayerData? Expected)
    {
        public static Case Stored(byte[] record, uint health, int level)
        {
            var bytes = record.ToArray();
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(ValuesAt), health);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(ValuesAt + 4), level);
            return new Case(bytes, new PlayerData(BitConverter.UInt32BitsToSingle(health), level));
        }
    }

    // Filled by the BinaryFormatter, which sets fields by name.
#pragma warning disable CS0649
    [Serializable]
    private sealed class Peer
    {
        public float health;
        public int level;
    }
#pragma warning restore CS0649

    /// <summary>Shaped like the record and named like it when written, but it acts the moment it is made.</summary>
    [Serializable]
    private sealed class Tripwire
    {
        public float health;
        public int level;

        public static bool Tripped { get; set; }

        [OnDeserialized]
        private void OnDeserialized(StreamingContext context) => Tripped = true;
    }

    /// <summary>Writes any type as the record; reads the record as one chosen type and nothing else.</summary>
    private sealed class PeerBinder(Type target) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = PlayerDataFile.LibraryName;
            typeName = PlayerDataFile.ClassName;
        }

        public override Type BindToType(string assemblyName, string typeName) =>
            typeName == PlayerDataFile.ClassName ? target : throw new SerializationException($"{typeName} is not expected.");
    }
}
