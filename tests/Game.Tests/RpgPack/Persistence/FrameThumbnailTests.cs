using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

/// <summary>
/// A checkpoint taken in play gets its thumbnail from the frame being drawn, as the window gives it: the
/// picture arrives once the frame is shown, and nothing may wait for it for ever.
/// </summary>
public class FrameThumbnailTests
{
    private static readonly (byte R, byte G, byte B) Shown = (40, 150, 40), RenderedAlone = (200, 30, 30);

    /// <summary>Gives pictures as the window does: asked during a frame, cut from it when it is shown.</summary>
    private sealed class WindowLikeCapture : IFrameCapture
    {
        public readonly List<FramePicture> Asked = new();
        public int RenderedAloneCount;

        public byte[] CapturePng(Camera camera, int width, int height) => Png.EncodeRgb(width, height, CaptureRgba(camera, width, height));

        public byte[] CaptureRgba(Camera camera, int width, int height)
        {
            RenderedAloneCount++;
            return Flat(width, height, RenderedAlone);
        }

        public FramePicture RequestRgba(Camera camera, int width, int height)
        {
            var picture = new FramePicture(camera, width, height, () => CaptureRgba(camera, width, height));
            Asked.Add(picture);
            return picture;
        }

        public void ShowFrame()
        {
            foreach (var picture in Asked) picture.Complete(Flat(picture.Width, picture.Height, Shown));
            Asked.Clear();
        }

        public void Close()
        {
            foreach (var picture in Asked) picture.Abandon();
            Asked.Clear();
        }
    }

    private static byte[] Flat(int width, int height, (byte R, byte G, byte B) c)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
        return rgba;
    }

    private static (SaveWorld World, WindowLikeCapture Capture) Started(string data)
    {
        var world = new SaveWorld(data);
        var capture = new WindowLikeCapture();
        world.Runtime.SetService<IFrameCapture>(capture);
        world.Start();
        world.Runtime.StepFrames(1);
        capture.ShowFrame(); // the scene's first frame warmed the capture up
        return (world, capture);
    }

    /// <summary>The player walks onto the first stone; frames are stepped (and not shown) until its checkpoint asks for its picture.</summary>
    private static void StepOntoStone(SaveWorld world, WindowLikeCapture capture)
    {
        world.Controller.Teleport(world.Stone1.Transform.Position, world.Player.Transform.Rotation);
        for (int frame = 0; frame < 5 && capture.Asked.Count == 0; frame++) world.Runtime.StepFrames(1);
        Assert.Single(capture.Asked);
    }

    private static (byte R, byte G, byte B) ThumbnailColour(CheckpointStore store)
    {
        var path = store.Checkpoints(0).Single().Thumbnail;
        Assert.NotNull(path);
        var png = File.ReadAllBytes(path);
        Assert.Equal(2, png[25]); // 8-bit RGB
        var picture = Png.Decode(png);
        Assert.Equal((vSaveSystem.ThumbnailSize, vSaveSystem.ThumbnailSize), (picture.Width, picture.Height));
        var (r, g, b, _) = picture.GetPixel(200, 200);
        return (r, g, b);
    }

    [Fact]
    public void The_thumbnail_is_cut_from_the_frame_once_it_is_shown_and_not_rendered_a_second_time()
    {
        using var temp = new TempDataDirectory();
        var (world, capture) = Started(temp.Path);
        using (world)
        {
            int renderedBefore = capture.RenderedAloneCount;
            StepOntoStone(world, capture);
            world.Runtime.StepFrames(3);
            // the files wait for the picture: nothing is listed before the frame has been shown
            Assert.Null(world.Saves.LastSaved);
            capture.ShowFrame();
            world.Saves.FinishWriting();
            Assert.Equal((0, 0), world.Saves.LastSaved);
            Assert.Equal(Shown, ThumbnailColour(world.Store));
            Assert.Equal(renderedBefore, capture.RenderedAloneCount);
            Assert.Empty(world.Errors);
        }
    }

    [Fact]
    public void Waiting_for_the_checkpoint_before_its_frame_is_shown_renders_the_picture_at_once()
    {
        using var temp = new TempDataDirectory();
        var (world, capture) = Started(temp.Path);
        using (world)
        {
            StepOntoStone(world, capture);
            // the menus reading the checkpoints in that same frame: the frame waits for them, so they cannot wait for it
            world.Saves.FinishWriting();
            Assert.Equal((0, 0), world.Saves.LastSaved);
            Assert.Equal(RenderedAlone, ThumbnailColour(world.Store));
            capture.ShowFrame(); // the late frame changes nothing
            Assert.Equal(RenderedAlone, ThumbnailColour(world.Store));
        }
    }

    [Fact]
    public void A_window_that_closes_before_the_frame_is_shown_leaves_a_whole_checkpoint_without_its_picture()
    {
        using var temp = new TempDataDirectory();
        var (world, capture) = Started(temp.Path);
        StepOntoStone(world, capture);
        capture.Close();
        world.Dispose();

        using var again = new SaveWorld(temp.Path);
        var checkpoint = again.Store.Checkpoints(0).Single();
        Assert.Equal(CheckpointState.Valid, checkpoint.State);
        Assert.Null(checkpoint.Thumbnail);
    }
}
