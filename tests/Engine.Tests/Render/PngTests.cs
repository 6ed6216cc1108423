/*
 * Checks the PNG codec in both directions, using files from another encoder first and its own
 * output second. The fixed images pin down orientation and channel order, and the round trip
 * relies on that: a decoder known to be right shows that the encoder is right too. The last test
 * feeds bytes that must be refused and checks which error comes back.
 */
namespace FourSides.Engine.Tests.Render;

public class PngTests
{
    // 2 x 2 RGBA, written by another encoder: top row red, green; bottom row blue, half-transparent white.
    private const string Square = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";
    // 2 x 1 RGB at 16 bits a channel: full red, full blue.
    private const string Deep = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABEAIAAAAr0DSeAAAAEElEQVR4nGP4/58BCv7/BwAZ8wP9SA8BcQAAAABJRU5ErkJggg==";
    // A header claiming 10000 x 10000 pixels, with no pixels behind it.
    private const string Huge = "iVBORw0KGgoAAAANSUhEUgAAJxAAACcQCAYAAAC6TmInAAAACElEQVR4nAMAAAAAAUgGidIAAAAASUVORK5CYII=";

    [Fact]
    public void Decoding_puts_the_top_row_of_the_file_at_the_top_of_the_texture()
    {
        var t = Png.Decode(Convert.FromBase64String(Square), "square");
        Assert.Equal((2, 2, "square"), (t.Width, t.Height, t.Name));
        Assert.Equal(new Color32(0, 0, 255, 255), t.Pixels[0]);       // bottom-left
        Assert.Equal(new Color32(255, 255, 255, 128), t.Pixels[1]);   // bottom-right
        Assert.Equal(new Color32(255, 0, 0, 255), t.Pixels[2]);       // top-left
        Assert.Equal(new Color32(0, 255, 0, 255), t.Pixels[3]);       // top-right

        var deep = Png.Decode(Convert.FromBase64String(Deep));
        // Sixteen-bit channels come back as eight-bit ones, and a file without an alpha channel
        // decodes as fully opaque.
        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255) }, deep.Pixels.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Encoded_pixels_decode_to_the_same_pixels(bool grey)
    {
        // Unequal sides expose a swap of width and height, which a square image would hide.
        const int w = 37, h = 21;
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++)
        {
            // The cast wraps: pixel 36 gives 252, pixel 37 gives 259 - 256 = 3. Alpha below runs
            // from 255 down to 56, so the colour case also covers translucent pixels.
            byte v = (byte)(i * 7);
            px[i] = grey ? new Color32(v, v, v, 255) : new Color32(v, (byte)(i / w * 11), (byte)(i % w * 5), (byte)(255 - i % 200));
        }
        var back = Png.Decode(Png.Encode(w, h, px, grey));
        Assert.Equal((w, h), (back.Width, back.Height));
        Assert.Equal(px, back.Pixels.ToArray()); // with the decoder's orientation checked above, the encoder's too
    }

    [Theory]
    [InlineData("garbage", "not an image")]
    [InlineData("truncated", "damaged or truncated")]
    [InlineData("huge", "bad image size")]
    [InlineData("empty", "not an image")]
    public void Bad_files_give_a_clear_error_naming_the_file(string kind, string message)
    {
        // The PNG signature and header chunk take 33 bytes, so a cut at 45 leaves a recognisable
        // image that fails later, with a different message from garbage.
        byte[] data = kind switch
        {
            "garbage" => "just some text"u8.ToArray(),
            "truncated" => Convert.FromBase64String(Square)[..45],
            "huge" => Convert.FromBase64String(Huge),
            _ => Array.Empty<byte>(),
        };
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(data, "Noise/bad"));
        Assert.Contains("'Noise/bad'", e.Message);
        Assert.Contains(message, e.Message);
    }
}
