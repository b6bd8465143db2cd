using System.Reflection;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.Tests.UI;

namespace Morvale.Client.Tests;

public class PublishedInstanceTests
{
    /// <summary>Every component type of the client that publishes itself in a class-wide <c>instance</c>.</summary>
    private static readonly PropertyInfo[] Published = typeof(ClientScene).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t))
        .Select(t => t.GetProperty("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .OfType<PropertyInfo>()
        .ToArray();

    private static string[] Named(Func<PropertyInfo, bool> which) =>
        Published.Where(which).Select(f => f.DeclaringType!.FullName!).ToArray();

    [Fact]
    public void Forgetting_the_instances_leaves_none_of_the_game_scene_behind()
    {
        using var u = new UiWorld();
        u.Step();
        // The check below means something only if the scene really published every one of them.
        Assert.Empty(Named(f => f.GetValue(null) == null));
        Assert.NotEmpty(Published);

        ClientScene.ForgetInstances();

        Assert.Empty(Named(f => f.GetValue(null) != null));
        Assert.False(Ads.Ads.IsOverlayOpen);
    }
}
