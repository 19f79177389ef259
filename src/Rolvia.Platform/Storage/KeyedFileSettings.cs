namespace Rolvia.Platform.Storage;

/// <summary>Where a keyed file lives.</summary>
public enum KeyedFileLocation
{
    /// <summary>The persistent data folder (<see cref="Storage.DataFolder"/>): read and write.</summary>
    DataFolder = 0,

    /// <summary>The built-in resources (<see cref="BuiltInResources"/>): read only; writing is an error.</summary>
    BuiltIn = 1,
}

/// <summary>How a keyed file's bytes are enciphered on disk.</summary>
public enum KeyedFileEncryption
{
    /// <summary>Plain: the file is the readable document itself.</summary>
    None = 0,

    /// <summary>AES-256-GCM with a key derived from <see cref="KeyedFileSettings.Password"/> (PBKDF2-SHA256, random salt).</summary>
    Aes = 1,
}

/// <summary>
/// How a keyed file is found and enciphered. Immutable; pass <c>null</c> for <see cref="Default"/>.
/// </summary>
/// <remarks>
/// <para>
/// The default is deliberately <b>not</b> enciphered. A key built into the program would not protect
/// anything (it ships with every copy), while plain files stay inspectable and repairable, and the
/// files are written atomically and checked on read anyway. The values that must resist casual
/// editing between scenes live in the prefs store, which is tamper-evident with a per-installation key.
/// </para>
/// <para>
/// Encipherment is still available for callers that hold a real secret: <see cref="Enciphered"/> with a
/// password chosen by the caller. <see cref="Unencrypted"/> (encryption none, empty password) therefore
/// means the same bytes as <see cref="Default"/> today, but the map conversion tools keep the two apart
/// so a later change of the default stays a one-line change.
/// </para>
/// </remarks>
public sealed record KeyedFileSettings
{
    /// <summary>Where the file lives (data folder by default).</summary>
    public KeyedFileLocation Location { get; init; } = KeyedFileLocation.DataFolder;

    /// <summary>Encipherment on disk (none by default; see the remarks of the type).</summary>
    public KeyedFileEncryption Encryption { get; init; } = KeyedFileEncryption.None;

    /// <summary>Password for <see cref="KeyedFileEncryption.Aes"/>; ignored when encryption is none.</summary>
    public string Password { get; init; } = "";

    /// <summary>Describes the settings without revealing the password.</summary>
    public override string ToString() =>
        $"KeyedFileSettings {{ Location = {Location}, Encryption = {Encryption}, Password = {(Password.Length == 0 ? "(none)" : "***")} }}";

    /// <summary>Data folder, plain.</summary>
    public static KeyedFileSettings Default { get; } = new();

    /// <summary>Data folder, explicitly unencrypted (encryption none, empty password).</summary>
    public static KeyedFileSettings Unencrypted { get; } = new() { Encryption = KeyedFileEncryption.None, Password = "" };

    /// <summary>Built-in resources, plain (read only).</summary>
    public static KeyedFileSettings BuiltIn { get; } = new() { Location = KeyedFileLocation.BuiltIn };

    /// <summary>AES-GCM enciphered with a key derived from <paramref name="password"/>.</summary>
    public static KeyedFileSettings Enciphered(string password, KeyedFileLocation location = KeyedFileLocation.DataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        return new() { Location = location, Encryption = KeyedFileEncryption.Aes, Password = password };
    }
}
