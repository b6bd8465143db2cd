namespace Morvale.Client.Engine;

/// <summary>A component field that <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/> leaves to the component to set up again.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotCopiedAttribute : Attribute
{
}
