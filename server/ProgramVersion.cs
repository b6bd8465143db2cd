using System.Reflection;

namespace Morvale.Server;

/// <summary>The version a program was built as: the git description of its source, stamped at build time.</summary>
public static class ProgramVersion
{
    /// <summary>What a build without git (a source archive) says.</summary>
    public const string Unknown = "unknown";

    /// <summary>The description stamped into <paramref name="program"/>, e.g. "v1.2-3-gabc1234" or "abc1234-dirty".</summary>
    public static string Of(Assembly program) =>
        program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : Unknown;
}
