using System.Runtime.InteropServices;

namespace Skyburst.Engine.Platform;

/// <summary>
/// Reads files the user or the content supplies without trusting them: a pipe or device named like a file is refused
/// before it is opened (opening a pipe waits for a writer that never comes), and a read stops at a size limit, so
/// /dev/zero or a huge file ends in a clear error instead of running out of memory.
/// </summary>
public static partial class LocalFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    private const int ENoEnt = 2, ENotDir = 20;
    private static bool _statxMissing;
    [ThreadStatic] private static byte[]? _statBuffer;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>What <paramref name="path"/> is, following links.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at byte 28.
                var buffer = _statBuffer ??= new byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                    return Marshal.GetLastPInvokeError() is ENoEnt or ENotDir ? FileKind.Missing : FileKind.Unreachable;
                return (BitConverter.ToUInt16(buffer, 28) & ModeTypeMask) switch
                {
                    ModeRegular => FileKind.Regular,
                    ModeDirectory => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _statxMissing = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/>; anything else
    /// throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) with a message for the user.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("the file does not exist", path);
            case FileKind.Directory: throw new IOException("it is a folder, not a file");
            case FileKind.Special: throw new IOException("it is not a regular file (a pipe, device or socket)");
            case FileKind.Unreachable: throw new IOException("it cannot be reached (a loop of links, or a folder that may not be entered)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException(maxBytes);
        // The length is only a hint: a file that grows while it is read still stops at the limit.
        var buffer = new byte[Math.Max(length, 0) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new FileTooLargeException(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes + 1));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new FileTooLargeException(maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The text (UTF-8, a leading byte-order mark dropped) of a file read as <see cref="ReadAllBytes"/> reads it.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
    }

    /// <summary>A size for messages: "64 KB", "16 MB".</summary>
    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes >> 10} KB" : $"{bytes} bytes";
}
