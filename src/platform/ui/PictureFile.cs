using System.Buffers.Binary;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.UI;

/// <summary>
/// A small picture on disk as the game shows it: "SPIC", a version byte, width and height (16-bit, little
/// endian) and the RGBA pixels, rows from the top down. Nothing to decode, so the game reads it without a
/// graphics library; anything that does not add up reads as no picture.
/// </summary>
public static class PictureFile
{
    public const int MaxSide = 1024;
    private const int HeaderSize = 9;
    private static ReadOnlySpan<byte> Magic => "SPIC"u8;

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make {width}x{height} RGBA pixels", nameof(rgba));
        byte[] file = new byte[HeaderSize + rgba.Length];
        Magic.CopyTo(file);
        file[4] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(5), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(7), (ushort)height);
        rgba.CopyTo(file.AsSpan(HeaderSize));
        SafeFile.WriteAtomically(path, file);
    }

    /// <summary>The picture at <paramref name="path"/>, or null when there is none or it is not whole.</summary>
    public static Sprite? Read(string path, string name)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (file.Length < HeaderSize || !file.AsSpan(0, 4).SequenceEqual(Magic) || file[4] != 1)
            return null;
        int width = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(5));
        int height = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(7));
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide || file.Length != HeaderSize + (width * height * 4))
            return null;
        return new Sprite(name, width, height, file[HeaderSize..]);
    }
}
