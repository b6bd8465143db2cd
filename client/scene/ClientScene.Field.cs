namespace Morvale.Client.Scene;

public static partial class ClientScene
{
}
