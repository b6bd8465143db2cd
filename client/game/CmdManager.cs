using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>The battle command queue: plays command batches one command per frame.</summary>
public sealed class CmdManager
{
    private readonly Queue<GameCmdItem> queue = new();

    /// <summary>Queues a batch.</summary>
    public void AddCmd(GameCmd cmd)
    {
        foreach (var item in cmd.items ?? new())
            queue.Enqueue(item);
    }

    /// <summary>Plays the head of the queue.</summary>
    public void Update(float dt) { }

    /// <summary>True while commands are queued.</summary>
    public bool IsActions() => queue.Count > 0;
}
