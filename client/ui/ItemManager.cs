using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>Item names, pictures and descriptions by item type. The single instance is <see cref="instance"/>.</summary>
public sealed class ItemManager : Component
{
    /// <summary>The single item manager.</summary>
    public static ItemManager? instance;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
