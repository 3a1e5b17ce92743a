using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests.Rendering;

[Collection(RaylibWindow.Name)]
public class SignFacesTests
{
    private static SignBoard Board(string words, float x)
    {
        var o = new GameObject(words);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        var b = o.AddComponent<SignBoard>();
        b.lines = [words];
        return b;
    }

    /// <summary>Only a board near enough to show its words is painted at once; those a little
    /// further one a frame, ahead of need; far ones not at all. A picture no near board has used for
    /// a while is freed, so a level left behind keeps none.</summary>
    [DisplayFact]
    public void OnlyNearBoardsArePainted_FurtherOnesOneAFrame_AndPicturesLeftUnusedAreFreed()
    {
        using var window = HiddenWindow.Open();
        using var faces = new SignFaces();
        float ahead = SignFaces.Distance + SignFaces.Lead / 2;
        List<SignBoard> boards = [Board("Near", 50), Board("Ahead", ahead), Board("Ahead too", ahead + 5), Board("Far", 1000)];
        faces.Prepare(boards, Vector3.Zero);
        Assert.Equal(2, faces.PictureCount);    // the near one, and one of those ahead
        faces.Prepare(boards, Vector3.Zero);
        Assert.Equal(3, faces.PictureCount);
        for (int i = 0; i < 10; i++) faces.Prepare(boards, Vector3.Zero);
        Assert.Equal(3, faces.PictureCount);    // the far one never

        // The level left: no board is near any more.
        for (int i = 0; i < SignFaces.KeepFrames + 60; i++) faces.Prepare([], Vector3.Zero);
        Assert.Equal(0, faces.PictureCount);
    }

    /// <summary>As a level is replaced at once, only the pictures the next level's boards show stay
    /// (a board of its own with the same words takes its picture unpainted); the rest are freed.</summary>
    [DisplayFact]
    public void KeepOnly_KeepsThePicturesTheComingBoardsShow_AndFreesTheRest()
    {
        using var window = HiddenWindow.Open();
        using var faces = new SignFaces();
        faces.Prepare([Board("Harbour", 10), Board("Mill", 20)], Vector3.Zero);
        Assert.Equal((2, 2), (faces.PictureCount, faces.Painted));
        List<SignBoard> coming = [Board("Mill", 40), Board("Farm", 500)];
        faces.KeepOnly(coming);
        Assert.Equal(1, faces.PictureCount);
        faces.Prepare(coming, Vector3.Zero);
        Assert.Equal((1, 2), (faces.PictureCount, faces.Painted));
    }

    /// <summary>A board painted as its level loads is not painted again when the level's first frame
    /// finds it near: that frame paints nothing.</summary>
    [DisplayFact]
    public void BoardPaintedAhead_IsNotPaintedAgainInTheFirstFrame()
    {
        using var window = HiddenWindow.Open();
        using var faces = new SignFaces();
        faces.Warm();
        Assert.Equal((0, 0), (faces.PictureCount, faces.Painted));
        var board = Board("Quarry <", 20);
        faces.PaintAhead(board);
        faces.PaintAhead(board);
        Assert.Equal((1, 1), (faces.PictureCount, faces.Painted));
        faces.Prepare([board, Board("Quarry <", 40)], Vector3.Zero);
        Assert.Equal((1, 1), (faces.PictureCount, faces.Painted));
    }
}
