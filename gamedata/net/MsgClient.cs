using LiteNetLib;
using LiteNetLib.Utils;

namespace Morvale.Data.Net;

/// <summary>
/// The envelope a client sends: a type string and the JSON text of its body. Only
/// <see cref="type"/> and <see cref="json"/> travel; the server fills the other fields.
/// </summary>
public class MsgClient
{
    /// <summary>On the server: the connection the envelope came from.</summary>
    public LiteNetPeer? address;

    /// <summary>On the server: the sending user.</summary>
    public uint userId;

    /// <summary>The message type, one of <see cref="MsgType"/>.</summary>
    public string type = "";

    /// <summary>The body as JSON text.</summary>
    public string json = "";

    /// <summary>An empty envelope to <see cref="Read"/> into.</summary>
    public MsgClient()
    {
    }

    /// <summary>
    /// An envelope of <paramref name="type"/> whose body is the JSON form of <paramref name="obj"/>
    /// (a record, a bare <see cref="Vector2w"/> or integer, or null for no body: the text null).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is not a type of the game protocol.</exception>
    public MsgClient(string type, object? obj)
    {
        ArgumentNullException.ThrowIfNull(type);
        this.type = type;
        json = GameJson.WriteObject(obj);
    }

    /// <summary>Appends the envelope's wire form (type, then json) to <paramref name="msg"/>.</summary>
    public void Write(NetDataWriter msg) => EnvelopeWire.Write(msg, type, json);

    /// <summary>Reads type and json from <paramref name="msg"/>; on failure the envelope is left unchanged.</summary>
    /// <exception cref="ProtocolException">The payload does not hold two whole texts.</exception>
    public void Read(NetDataReader msg) => (type, json) = EnvelopeWire.Read(msg);

    /// <summary>The body read as <typeparamref name="T"/>; null when the body is the text null.</summary>
    /// <exception cref="ProtocolException">The body is not a <typeparamref name="T"/>.</exception>
    public T? GetBody<T>() => GameJson.Read<T>(json);
}
