/*
 * Fills a request from a file and finishes it, so that callers learn the outcome from the request
 * and its events. DownloadResourceFromRemoteAndLoad starts a transfer into the cache, and its
 * success callback goes on to LoadResourceFromFile, which picks the work by the request's type.
 * Textures get their size from the first bytes of a PNG or from the frame header of a JPEG, with
 * no pixel decoded here. Bundle requests end in failure.
 */
using System.Buffers.Binary;
using Slingway.Engine.Rendering;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>Turns a cached file into the result of a request, downloading it first when asked.</summary>
public static class AssetsLoader
{
    public const string BundleLoadError =
        "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    public const string TextureLoadError =
        "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";

    /// <summary>Loads the file into the request and finishes it.</summary>
    public static void LoadResourceFromFile(AssetRequest request, string path, TargetDirectory target, DateTime? usedAt = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Loading;
        string absolute;
        try
        {
            // A cache path may be the entry's base path; its data file carries the recorded extension.
            absolute = target == TargetDirectory.PersistentDataPath
                ? Cache.Resolve(path)?.DataPath ?? Cache.GetAbsolutePath(path)
                : AssetsUtility.ToAbsolute(path, target);
        }
        catch (ArgumentException e)
        {
            // A path that cannot be turned into an absolute one ends as a failed request, so the
            // caller gets its Finished event and not an exception.
            request.Error = e.Message;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        if (target == TargetDirectory.PersistentDataPath)
            Cache.Touch(path, usedAt ?? DateTime.UtcNow);
        switch (request)
        {
            case BundleRequest bundle:
                // This engine has no bundle format, so there is never a bundle to hand over.
                Log.ErrorFormat("Asset bundle '{0}' cannot be loaded: this engine has no asset bundles.", path);
                bundle.Bundle = null;
                bundle.Error = BundleLoadError;
                bundle.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                bundle.Finish(false);
                return;
            case TextureRequest texture:
                texture.LoadedTexture = ReadImage(absolute);
                if (texture.LoadedTexture is null)
                {
                    texture.Error = TextureLoadError;
                    texture.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                }
                // Success is read from StatusCode, which is Success (0) in a new request. A
                // request that arrives with another status therefore fails even when its image was
                // read.
                texture.Finish(texture.StatusCode == AssetsRequestStatusCode.Success);
                return;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException($"Unsupported AssetRequest type: {request.GetType().Name}."));
                return;
        }
    }

    /// <summary>Downloads the address into the cache path, then loads the file from where the download left it.</summary>
    public static AssetFileDownloadRequest DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath,
        string address, uint version, int timeout, long maxBytes = FileDownloadRequest.DefaultMaxBytes,
        Action<IAssetFileDownloadRequest>? downloadEnded = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        // State and FileDownloadRequest are both set before the transfer starts, because
        // CancelDownload refuses other states and needs the transfer to pass the cancel on to.
        request.State = AssetRequestState.Downloading;
        var download = new AssetFileDownloadRequest(address, relativeSavePath, version, timeout, maxBytes);
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress =>
            {
                // A cancelled request already stands at progress 1, and a late report must not
                // pull it back.
                if (!request.IsDone)
                    request.Progress = progress;
            },
            done =>
            {
                // Runs before the request finishes, so the service has released the variant by the
                // time a Finished listener asks for it again.
                downloadEnded?.Invoke(done);
                // A cancelled request already finished.
                if (!request.IsDone)
                    LoadResourceFromFile(request, download.RelativeSavePath, TargetDirectory.PersistentDataPath);
            },
            done =>
            {
                downloadEnded?.Invoke(done);
                if (request.IsDone)
                    return;
                request.Error = done.Error;
                request.StatusCode = done.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
        return download;
    }

    /// <summary>A texture for a PNG or JPEG file, sized from its header; null when the file is neither.</summary>
    internal static Texture? ReadImage(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // A PNG starts with 8 signature bytes, a 4-byte chunk length and the 4 letters IHDR,
            // then 4 bytes each for width and height: 8 + 4 + 4 + 4 + 4 = 24. A shorter file gives
            // fewer bytes and no exception.
            Span<byte> header = stackalloc byte[24];
            int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read >= 24 && header[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })
                && header[12..16].SequenceEqual("IHDR"u8))
            {
                // The values are read as signed numbers, so a size with the top bit set comes out
                // negative and is refused just like zero.
                int width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
                int height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
                return width > 0 && height > 0 ? new FileTexture(path, width, height) : null;
            }
            if (read >= 3 && header[0] == 0xFF && header[1] == 0xD8 && header[2] == 0xFF)
            {
                // The header read has moved the stream up to 24 bytes on. The walk has to start
                // right after the two opening bytes, at the first marker.
                stream.Position = 2;
                return JpegSize(stream) is { } size ? new FileTexture(path, size.Width, size.Height) : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or locked file ends as null too, which the caller reports as a texture
            // that cannot be loaded.
            Log.WarningFormat("Image '{0}' cannot be read: {1}", path, e.Message);
        }
        return null;
    }

    // Walks the JPEG segments to the first frame header, which holds the size.
    private static (int Width, int Height)? JpegSize(Stream stream)
    {
        Span<byte> segment = stackalloc byte[7];
        while (true)
        {
            int marker;
            // Skips the 0xFF prefix and any fill bytes repeated before a marker. On later rounds
            // the prefix has already been read at the end of the loop, so the first byte here may
            // be the marker itself.
            do
            {
                marker = stream.ReadByte();
            } while (marker == 0xFF);
            if (marker < 0)
                return null;
            // These markers stand alone. Reading a length after one would take the next marker's
            // bytes for a number.
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7)
                continue;
            if (stream.ReadAtLeast(segment[..2], 2, throwOnEndOfStream: false) < 2)
                return null;
            // The length counts its own two bytes, so less than 2 is invalid and the rest to skip
            // is length - 2: a length of 16 leaves 14 bytes.
            int length = BinaryPrimitives.ReadUInt16BigEndian(segment);
            if (length < 2)
                return null;
            // 0xC4, 0xC8 and 0xCC lie inside the range of frame markers but do not start a frame,
            // so their contents hold no size.
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                // One byte of sample precision, then height, then width. The bytes 08 01 E0 02 80
                // give a height of 480 and a width of 640.
                if (stream.ReadAtLeast(segment[..5], 5, throwOnEndOfStream: false) < 5)
                    return null;
                int height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                return width > 0 && height > 0 ? (width, height) : null;
            }
            // An end marker, or a segment reaching to or past the end of the file, leaves no frame
            // header to find.
            if (marker == 0xD9 || stream.Seek(length - 2, SeekOrigin.Current) >= stream.Length)
                return null;
            // Seek past the segment and look for the next marker.
            int next = stream.ReadByte();
            if (next != 0xFF)
                return null;
        }
    }
}
