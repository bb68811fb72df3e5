using System.Globalization;
using System.Text;
using SkiaSharp;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Keeps a painted atlas on disk as a PNG and a sprite table ("name x y w h left right top bottom" per line),
/// in a folder named by the painter version, so later starts skip the painting.
/// </summary>
internal static class AtlasCache
{
    public static string FolderOf(string cacheDir, int version) =>
        Path.Combine(cacheDir, "v" + version.ToString(CultureInfo.InvariantCulture));

    public static void Save(string cacheDir, Atlas atlas, int version)
    {
        try
        {
            string dir = FolderOf(cacheDir, version);
            Directory.CreateDirectory(dir);
            EngineTexture t = atlas.Texture;
            var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap();
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(t.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
                using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                WriteAtomic(Path.Combine(dir, atlas.Name + ".png"), png.ToArray());
            }
            finally
            {
                handle.Free();
            }
            var sb = new StringBuilder();
            foreach (AtlasSprite s in atlas.Sprites)
            {
                sb.Append(s.Name).Append('\t')
                  .Append(string.Join('\t', new[] { s.X, s.Y, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom }
                      .Select(v => v.ToString(CultureInfo.InvariantCulture))))
                  .Append('\n');
            }
            WriteAtomic(Path.Combine(dir, atlas.Name + ".txt"), Encoding.UTF8.GetBytes(sb.ToString()));
        }
        catch (IOException e)
        {
            Debug.LogWarning("[AtlasCache] Save : " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[AtlasCache] Save : " + e.Message);
        }
    }

    public static Atlas? TryLoad(string cacheDir, string name, int version)
    {
        string dir = FolderOf(cacheDir, version);
        string png = Path.Combine(dir, name + ".png"), table = Path.Combine(dir, name + ".txt");
        if (!File.Exists(png) || !File.Exists(table))
            return null;
        try
        {
            using var codec = SKCodec.Create(png);
            if (codec == null)
                return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = SKBitmap.Decode(codec, info);
            if (bitmap == null)
                return null;
            var atlas = new Atlas(name, new EngineTexture(name, info.Width, info.Height, bitmap.Bytes));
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
                if (v[0] < 0 || v[1] < 0 || v[2] <= 0 || v[3] <= 0 || v[0] + v[2] > info.Width || v[1] + v[3] > info.Height)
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
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
