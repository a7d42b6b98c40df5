using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Game.Parents;

/// <summary>
/// The player record in the binary object format [MS-NRBF]: a serialization header, a library,
/// one class record "PlayerData" with members "health" (Single) and "level" (Int32), their values
/// little-endian, and the message end. Reading goes through a decoder that never makes objects of
/// the types a file names, and accepts this one shape only.
/// </summary>
public static class PlayerDataFile
{
    public const string FileName = "playerInfo.dat";
    public const string ClassName = "PlayerData";
    public const string LibraryName = "NumberGarden, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;
    private const int RootId = 1;
    private const int LibraryId = 2;

    public static byte[] Write(PlayerData data)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(LibraryName);

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(ClassName);
            writer.Write(2);
            writer.Write("health");
            writer.Write("level");
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypePrimitive);
            writer.Write(PrimitiveSingle);
            writer.Write(PrimitiveInt32);
            writer.Write(LibraryId);

            Span<byte> value = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(value, data.health);
            writer.Write(value);
            BinaryPrimitives.WriteInt32LittleEndian(value, data.level);
            writer.Write(value);

            writer.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    /// <summary>The record in the bytes, or null with the reason when they hold anything else.</summary>
    public static PlayerData? TryRead(byte[] bytes, out string problem)
    {
        problem = string.Empty;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            {
                problem = "it does not start with a serialization header";
                return null;
            }

            // Decode, not DecodeClassRecord: the latter throws a cast error on any other kind of root.
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not ClassRecord record || record.TypeName.FullName != ClassName)
            {
                problem = "it holds no PlayerData record";
                return null;
            }

            if (stream.Position != stream.Length)
            {
                problem = "it holds more than one record";
                return null;
            }

            if (!record.MemberNames.SequenceEqual(["health", "level"])
                || record.GetRawValue("health") is not float health
                || record.GetRawValue("level") is not int level)
            {
                problem = "its members are not a Single health and an Int32 level";
                return null;
            }

            return new PlayerData(health, level);
        }
        // IOException, not just its EndOfStreamException: a string length that reads as negative throws the base type.
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or InvalidOperationException or ArgumentException or DecoderFallbackException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }
}
