using System.Security.Cryptography;
using Morvale.Client.Engine;

namespace Morvale.Client.Net;

/// <summary>
/// The device's identifier: a random per-install secret the server knows the account by. It is
/// kept in the config folder in a file only the user can read, and never logged or shown.
/// </summary>
public static class DeviceToken
{
    public const string FileName = "device-id";

    /// <summary>256 random bits; the login takes them as URL-safe text.</summary>
    public const int Bytes = 32;

    /// <summary>Shorter text holds fewer than 128 bits and is not one we made.</summary>
    public const int MinLength = 22;

    /// <summary>The identifier kept in <paramref name="folder"/>, made on first use.</summary>
    public static string LoadOrCreate(string folder)
    {
        ConfigFolder.Ensure(folder);
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            string? kept = Read(path);
            if (kept != null)
                return kept;
            // Keep the damaged file for the user to look at; a new install identity replaces it.
            string aside = path + ".invalid";
            File.Move(path, aside, overwrite: true);
            Log.Error("The device identifier file was unreadable; it was moved to " + aside + " and a new identifier was made.");
        }
        string token = Base64Url(RandomNumberGenerator.GetBytes(Bytes));
        ConfigFolder.WriteAtomically(path, token, userOnly: true);
        return token;
    }

    /// <summary>Whether a text has the shape of an identifier this client makes.</summary>
    public static bool IsValid(string text) =>
        text.Length >= MinLength && text.Length <= 256 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    private static string? Read(string path)
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // Another program may have widened the mode; a secret stays the user's alone.
                const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                if (File.GetUnixFileMode(path) != userOnly)
                    File.SetUnixFileMode(path, userOnly);
            }
            string text = File.ReadAllText(path).Trim();
            return IsValid(text) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The device identifier file cannot be read: " + e.Message);
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
