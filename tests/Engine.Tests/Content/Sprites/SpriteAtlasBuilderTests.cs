/*
 * Verifies the packing of sprite frames into one atlas: pixel-exact copies, padding, stable
 * layout, frame ids and behaviour at the limits. Tagged makes sprites whose pixels reveal where
 * they came from, and Mixed collects awkward sizes that several tests share. The tests build an
 * atlas from these, then read it back through regions, ids and raw Pixels. Problems are expected
 * in the ContentErrorList passed to Build, not as exceptions.
 */
using Engine.Content;
using Engine.Content.Sprites;

namespace Engine.Tests.Content.Sprites;

public class SpriteAtlasBuilderTests
{
    /// <summary>A sprite whose every pixel encodes (sprite tag, frame, x, y), so misplaced copies show.</summary>
    private static SpriteImage Tagged(string name, byte tag, int w, int h, int frames)
    {
        var data = new byte[frames][];
        for (int f = 0; f < frames; f++)
        {
            data[f] = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    data[f][i] = tag;
                    data[f][i + 1] = (byte)f;
                    // Pixel (2,3) gives 35. Direct neighbours always differ, by 16 across and 1
                    // down, so a copy that is off by one pixel fails the comparison.
                    data[f][i + 2] = (byte)(x * 16 + y);
                    // Full alpha on each sprite pixel is what lets the padding check count opaque
                    // pixels.
                    data[f][i + 3] = 255;
                }
            }
        }

        return new SpriteImage(name, w, h, data);
    }

    /// <summary>
    /// Returns a new list per call, so a test may reorder its own. The frame counts add up to 3 + 1
    /// + 2 + 4 + 1 = 11.
    /// </summary>
    private static List<SpriteImage> Mixed() =>
    [
        Tagged("tile", 1, 16, 16, 3),
        Tagged("tall", 2, 8, 24, 1),
        Tagged("wide", 3, 32, 8, 2),
        Tagged("dot", 4, 1, 1, 4),
        Tagged("giant", 5, 40, 40, 1),
    ];

    [Fact]
    public void Frames_are_copied_whole_into_padded_non_overlapping_regions()
    {
        var errors = new ContentErrorList();
        List<SpriteImage> sprites = Mixed();
        SpriteAtlas atlas = SpriteAtlasBuilder.Build(sprites, errors);

        Assert.Empty(errors);
        Assert.True(IsPow2(atlas.Width) && IsPow2(atlas.Height), $"{atlas.Width}x{atlas.Height}");
        var placed = new List<AtlasRegion>();
        foreach (SpriteImage s in sprites)
        {
            for (int f = 0; f < s.FrameCount; f++)
            {
                AtlasRegion r = atlas.GetRegion(s.Name, f);
                Assert.Equal((s.Width, s.Height), (r.W, r.H));
                // Leaves one free pixel on all four sides: a region at X = 1 with W = 16 needs an
                // atlas at least 18 wide.
                Assert.True(r.X >= 1 && r.Y >= 1 && r.X + r.W + 1 <= atlas.Width && r.Y + r.H + 1 <= atlas.Height,
                    $"{s.Name}:{f} at {r} touches the edge of {atlas.Width}x{atlas.Height}");
                for (int y = 0; y < s.Height; y++)
                {
                    for (int x = 0; x < s.Width; x++)
                    {
                        int i = ((r.Y + y) * atlas.Width + r.X + x) * 4;
                        // Packs the bytes as RGBA with red on top, the layout that GetPixel
                        // returns.
                        uint got = (uint)(atlas.Pixels[i] << 24 | atlas.Pixels[i + 1] << 16 | atlas.Pixels[i + 2] << 8 | atlas.Pixels[i + 3]);
                        Assert.Equal(s.GetPixel(f, x, y), got);
                    }
                }

                placed.Add(r);
            }
        }

        // Grown by the 1 px padding, no two regions may meet.
        for (int a = 0; a < placed.Count; a++)
        {
            for (int b = a + 1; b < placed.Count; b++)
            {
                AtlasRegion p = placed[a], q = placed[b];
                // One gap along either axis is enough. A region at X = 1 with W = 16 ends before
                // column 17, so a neighbour to its right must start at 18 or later, leaving column
                // 17 empty.
                bool apart = p.X + p.W + 1 <= q.X || q.X + q.W + 1 <= p.X || p.Y + p.H + 1 <= q.Y || q.Y + q.H + 1 <= p.Y;
                Assert.True(apart, $"{p} and {q} touch");
            }
        }

        // Padding stays transparent: only region pixels may be non-zero.
        int opaque = 0;
        for (int i = 3; i < atlas.Pixels.Length; i += 4)
        {
            opaque += atlas.Pixels[i] != 0 ? 1 : 0;
        }

        // The sum is 768 + 192 + 512 + 4 + 1600 = 3076. The sprite pixels were already matched
        // above, so any surplus would be opaque padding.
        Assert.Equal(sprites.Sum(s => s.Width * s.Height * s.FrameCount), opaque);
    }

    [Fact]
    public void Layout_and_ids_do_not_depend_on_input_order()
    {
        List<SpriteImage> sprites = Mixed();
        SpriteAtlas a = SpriteAtlasBuilder.Build(sprites, new ContentErrorList());
        sprites.Reverse();
        SpriteAtlas b = SpriteAtlasBuilder.Build(sprites, new ContentErrorList());

        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.Equal(a.Pixels, b.Pixels);
        // Ids are compared one by one as well, because equal pixels alone would not show that the
        // same id leads to the same region.
        for (int id = 0; id < a.FrameIdCount; id++)
        {
            Assert.Equal(a.GetRegion(id), b.GetRegion(id));
        }
    }

    [Fact]
    public void Frame_ids_are_base_plus_frame_and_clips_resolve_to_ids()
    {
        SpriteAtlas atlas = SpriteAtlasBuilder.Build(Mixed(), new ContentErrorList());

        // A sprite's id is the id of its frame 0, and its later frames follow consecutively.
        int tile = atlas.GetSpriteId("tile");
        Assert.Equal(tile + 2, atlas.GetFrameId("tile", 2));
        Assert.Equal(atlas.GetRegion("tile", 2), atlas.GetRegion(tile + 2));
        Assert.Equal(11, atlas.FrameIdCount);
        // The Try form answers false for a frame past the end (tile has frames 0 to 2) as well as
        // for an unknown name; the Get forms below throw a different exception for each.
        Assert.False(atlas.TryGetFrameId("tile", 3, out _));
        Assert.False(atlas.TryGetFrameId("missing", 0, out _));

        var clip = new AnimationClip("c", [new("dot", 3), new("tile", 0), new("dot", 0)], 10, true);
        int dot = atlas.GetSpriteId("dot");
        // Ids come back in clip order, and one clip may mix sprites.
        Assert.Equal(new[] { dot + 3, tile, dot }, atlas.GetClipFrameIds(clip));
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.GetFrameId("dot", 4));
        Assert.Throws<KeyNotFoundException>(() => atlas.GetSpriteId("missing"));
    }

    [Fact]
    public void Sprites_that_cannot_fit_are_an_error_not_a_crash()
    {
        var errors = new ContentErrorList();
        // Two 40-pixel frames need 80 pixels side by side or stacked, so a 64x64 limit cannot hold
        // five. Build still returns an atlas, with no frame ids in it.
        SpriteAtlas atlas = SpriteAtlasBuilder.Build([Tagged("big", 1, 40, 40, 5)], errors, maxSize: 64);

        ContentError e = Assert.Single(errors);
        Assert.Contains("do not fit in a 64x64 atlas", e.Message);
        Assert.Equal(0, atlas.FrameIdCount);
    }

    [Fact]
    public void Empty_library_gives_a_small_empty_atlas()
    {
        var errors = new ContentErrorList();
        SpriteAtlas atlas = SpriteAtlasBuilder.Build(SpriteLibrary.Empty, errors);
        Assert.Empty(errors);
        Assert.Equal(0, atlas.FrameIdCount);
        Assert.Equal(atlas.Width * atlas.Height * 4, atlas.Pixels.Length);
    }

    /// <summary>
    /// v &amp; (v - 1) clears the lowest set bit: 64 &amp; 63 is 0, but 96 &amp; 95 is 64. Zero
    /// would pass that test, hence the v &gt; 0 guard.
    /// </summary>
    private static bool IsPow2(int v) => v > 0 && (v & (v - 1)) == 0;
}
