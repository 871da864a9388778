namespace Vell;

public static partial class VUtil
{
    private const int IniBufferSize = 256;

    /// <summary>
    /// Writes a key of an initialization file (created when missing). A null <paramref name="val"/> removes the key,
    /// a null <paramref name="key"/> the whole section. Relative paths are taken from the current directory.
    /// </summary>
    public static bool WriteIniString(string section, string? key, string? val, string filePath) =>
        VProfileFile.Write(section, key, val, filePath);

    /// <summary>The value of a key of an initialization file (at most 255 characters), or <paramref name="def"/> when it is missing.</summary>
    public static string ReadIniString(string section, string key, string? def, string filePath) =>
        VProfileFile.Read(section, key, def, filePath, IniBufferSize);
}
