namespace Morvale.Client.Game;

/// <summary>A message whose body is null where its handler needs a record.</summary>
public sealed class MissingBodyException : Exception
{
    public MissingBodyException(string record)
        : base("the body is null where a " + record + " is needed")
    {
    }
}
