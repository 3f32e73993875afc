using Brivo;

namespace Qelm;

/// <summary>The analytics SDK's records share the game-services codec: the same bytes, the same rules.</summary>
public abstract class TBufferBase : CastrelBufferBase;

public class TBufferWriter : CastrelBufferWriter
{
    public TBufferWriter() { }

    public TBufferWriter(int capacity) : base(capacity) { }
}

public class TBufferReader : CastrelBufferReader
{
    public TBufferReader() { }

    public TBufferReader(byte[]? buffer) : base(buffer) { }
}

public enum UserGender { Unknow = 0, Male = 1, Female = 2, Other = 3 }

/// <summary>Free key-value pairs handed to the analytics library.</summary>
public sealed class CustomInfo : TBufferBase
{
    public Dictionary<string, string>? KVInfo;

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(KVInfo);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref KVInfo);
}

/// <summary>The player as the analytics library knows them.</summary>
public sealed class UserInfo : TBufferBase
{
    public string? UserID;
    public string? NickName;
    public string? Region;
    public int AccountType;
    public UserGender Gender;
    public int Age;
    public int Level;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(UserID);
        writer.Write(NickName);
        writer.Write(Region);
        writer.Write(AccountType);
        writer.Write((int)Gender);
        writer.Write(Age);
        writer.Write(Level);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref UserID);
        reader.Read(ref NickName);
        reader.Read(ref Region);
        reader.Read(ref AccountType);
        reader.ReadEnum(ref Gender);
        reader.Read(ref Age);
        reader.Read(ref Level);
    }
}
