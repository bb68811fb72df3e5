using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Keeps a painted atlas on disk, in a folder named by the painter version, so later starts skip the painting:
/// its pixels as they are in memory (a small header, then premultiplied RGBA rows, read back without decoding and
/// only when the renderer uploads them) and a sprite table ("name x y w h left right top bottom" per line), written
/// last. Copies of the atlas under other painter versions are deleted when a new one is written.
/// </summary>
internal static class AtlasCache
{
    /// <summary>The pixel file's first bytes; a file without them is not a copy of ours.</summary>
    private static ReadOnlySpan<byte> Magic => "TCPX"u8;

    private const int HeaderBytes = 12;

    public const string PixelExtension = ".rgba";
    public const string TableExtension = ".txt";

    public static string FolderOf(string cacheDir, int version) =>
        Path.Combine(cacheDir, "v" + version.ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the copy of the atlas with the pixels given (those of its texture); false when it failed.</summary>
    public static bool Save(string cacheDir, Atlas atlas, int version, byte[] pixels)
    {
        try
        {
            string dir = FolderOf(cacheDir, version);
            Directory.CreateDirectory(dir);
            EngineTexture t = atlas.Texture;
            string pixelPath = Path.Combine(dir, atlas.Name + PixelExtension);
            string tmp = pixelPath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], t.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], t.Height);
                fs.Write(header);
                fs.Write(pixels, 0, t.ByteCount);
            }
            File.Move(tmp, pixelPath, overwrite: true);
            var sb = new StringBuilder();
            foreach (AtlasSprite s in atlas.Sprites)
            {
                sb.Append(s.Name).Append('\t')
                  .Append(string.Join('\t', new[] { s.X, s.Y, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom }
                      .Select(v => v.ToString(CultureInfo.InvariantCulture))))
                  .Append('\n');
            }
            WriteAtomic(Path.Combine(dir, atlas.Name + TableExtension), Encoding.UTF8.GetBytes(sb.ToString()));
            DeleteOtherVersions(cacheDir, atlas.Name, version);
            return true;
        }
        catch (IOException e)
        {
            Debug.LogWarning("[AtlasCache] Save : " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[AtlasCache] Save : " + e.Message);
        }
        return false;
    }

    /// <summary>
    /// The cached atlas of that name and painter version, its texture reading the pixels from the copy when they
    /// are first asked for; null when there is no complete, well-formed copy.
    /// </summary>
    public static Atlas? TryLoad(string cacheDir, string name, int version)
    {
        string dir = FolderOf(cacheDir, version);
        string pixels = Path.Combine(dir, name + PixelExtension), table = Path.Combine(dir, name + TableExtension);
        if (!File.Exists(pixels) || !File.Exists(table))
            return null;
        try
        {
            if (ReadHeader(pixels) is not (int width, int height))
                return null;
            var atlas = new Atlas(name, new EngineTexture(name, width, height, () => OpenPixels(pixels, width, height)));
            foreach (string line in File.ReadAllLines(table, Encoding.UTF8))
            {
                if (line.Length == 0)
                    continue;
                string[] f = line.Split('\t');
                if (f.Length != 9)
                    return null;
                var v = new int[8];
                for (int i = 0; i < 8; i++)
                {
                    if (!int.TryParse(f[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
                        return null;
                }
                if (v[0] < 0 || v[1] < 0 || v[2] <= 0 || v[3] <= 0 || v[0] + v[2] > width || v[1] + v[3] > height)
                    return null;
                atlas.Add(new AtlasSprite(f[0], v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]));
            }
            return atlas;
        }
        catch (IOException e)
        {
            Debug.LogWarning("[AtlasCache] TryLoad : " + e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[AtlasCache] TryLoad : " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The copy's pixels as a stream positioned after the header; null when the file is gone or no longer of that
    /// size (then the caller paints again).
    /// </summary>
    public static Stream? OpenPixels(string path, int width, int height)
    {
        FileStream? fs = null;
        try
        {
            // Unbuffered: its readers take rows in blocks of their own, and the renderer opens it at every band it
            // streams, so a buffer here would be 64 KB of garbage each time.
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (fs.Length != HeaderBytes + (long)width * height * 4 || fs.Read(header) != HeaderBytes || !header[..4].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
            {
                fs.Dispose();
                return null;
            }
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs?.Dispose();
            Debug.LogWarning("[AtlasCache] OpenPixels : " + e.Message);
            return null;
        }
    }

    /// <summary>Width and height of a well-formed pixel file (its length matching them), else null.</summary>
    private static (int, int)? ReadHeader(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (fs.Read(header) != HeaderBytes || !header[..4].SequenceEqual(Magic))
            return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]), height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || fs.Length != HeaderBytes + (long)width * height * 4)
            return null;
        return (width, height);
    }

    /// <summary>Deletes the atlas's files (any copy format) under every other painter version; empty folders go too.</summary>
    private static void DeleteOtherVersions(string cacheDir, string name, int version)
    {
        string keep = Path.GetFullPath(FolderOf(cacheDir, version));
        foreach (string dir in Directory.EnumerateDirectories(cacheDir, "v*"))
        {
            if (string.Equals(Path.GetFullPath(dir), keep, StringComparison.Ordinal))
                continue;
            try
            {
                foreach (string file in Directory.EnumerateFiles(dir, name + ".*"))
                    File.Delete(file);
                if (!Directory.EnumerateFileSystemEntries(dir).Any())
                    Directory.Delete(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[AtlasCache] DeleteOtherVersions : " + e.Message);
            }
        }
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
