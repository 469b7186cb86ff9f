using System.Buffers.Binary;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;

namespace Slingway.Engine.Rendering;

/// <summary>A texture backed by an image file under content/ (PNG, or any format the backend decodes).</summary>
public sealed class FileTexture : Texture
{
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public FileTexture(string filePath, int width, int height, string? name = null)
        : base(width, height, name ?? Path.GetFileNameWithoutExtension(filePath)) => FilePath = filePath;

    public string FilePath { get; }

    /// <summary>Backends report the decoded size here, for formats whose size is not read headless.</summary>
    public void SetDecodedSize(int width, int height)
    {
        if (width > 0 && height > 0) { Width = width; Height = height; }
    }

    /// <summary>Resource loader: finds the image for a path such as "Textures/Road"; null (logged) when missing.</summary>
    public static FileTexture? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, Extensions);
        if (file is null) return null;
        var (w, h) = ReadPngSize(file);
        return new FileTexture(file, w, h, path);
    }

    // The size is known headless from the PNG header; other formats report 0 until a backend loads them.
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) == 24 && header[1] == (byte)'P' && header[2] == (byte)'N' && header[3] == (byte)'G')
                return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Image '{file}' cannot be read: {e.Message}");
        }
        return (0, 0);
    }
}
