using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Data.Replay;

namespace Morvale.Client.Replay;

/// <summary>The game's scene playing a replay instead of talking to a server.</summary>
public static class ReplayScene
{
    /// <summary>The file's replay, or null with the reason in <paramref name="error"/> (a line fit for the player).</summary>
    public static ReplayFile? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"No replay file at {path}.";
                return null;
            }
            // Checked before reading, so a huge file is never read into memory.
            if (info.Length > ReplayFormat.MaxFileBytes)
            {
                error = $"{path} is {info.Length} bytes; a replay has at most {ReplayFormat.MaxFileBytes}.";
                return null;
            }
            return ReplayFormat.Read(File.ReadAllBytes(path));
        }
        catch (ReplayFormatException e)
        {
            error = $"{path}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Builds the game's components into <paramref name="scene"/> with the replay as their server;
    /// the director that runs it is returned. <paramref name="fast"/> plays as fast as it can.
    /// </summary>
    public static ReplayDirector Build(GameScene scene, ReplayFile replay, bool fast)
    {
        var peer = new ReplayPeer(replay);
        // Nothing is sent anywhere: the link names no server, and the peer keeps what it is given.
        ClientScene.Build(scene, new ServerLink("127.0.0.1", 0, ""), _ => peer);
        return AddDirector(peer, fast);
    }

    /// <summary>The director of <paramref name="peer"/>, added to a scene whose network manager plays it.</summary>
    public static ReplayDirector AddDirector(ReplayPeer peer, bool fast)
    {
        var o = new SceneObject("Replay");
        o.SetShown(false);
        var director = o.AddComponent<ReplayDirector>();
        director.peer = peer;
        director.isFast = fast;
        o.SetShown(true);
        return director;
    }
}
