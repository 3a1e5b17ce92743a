/*
 * Rebinds the throttle, starts the first level's tutorial and checks that its first message shows
 * each binding as a drawn key, a written name or nothing, and that it follows a rebinding while on
 * screen.
 */
using Engine;
using Vehicles;

namespace Game.Tests;

public class BoundKeyPictureTests
{
    [Fact]
    public void TheTutorialsKeyPicturesAndWords_ShowTheBoundKeys_DrawnOrNamed_NothingForAnEmptySlot()
    {
        var w = new GameWorld(mountains: false);
        // Three cases at once, set before the level starts: a key with no picture, an empty second
        // slot, and a pad button that has a picture.
        ControlBindings.SetKey(ControlBindings.Throttle, 0, Key.Q);
        ControlBindings.SetKey(ControlBindings.Throttle, 1, Key.None);
        ControlBindings.SetPad(ControlBindings.Throttle, 0, PadControl.A);
        w.StartLevel(1);
        w.Press("OkButton");
        w.Frames(2);
        const string message = "Levels/Level1/Tutorial/MsgPanel/Message1/";
        Image Pic(string n) => w.Engine.Find(message + n)!.GetComponent<Image>()!;
        Assert.True(w.Active("Message1"));
        Assert.Null(Pic("Pic1_1").sprite);
        Assert.Equal("Q", w.Engine.Find(message + "Pic1_1/Name")!.GetComponent<Text>()!.text);
        // An empty slot keeps its image object and is hidden by an alpha of zero; the sentence
        // below drops its "or Up" for the same reason.
        Assert.Equal(0f, Pic("Pic1_2").color.a);
        Assert.Equal("key_s", Pic("Pic1_4").sprite!.Name);
        Assert.Equal("pad_a", Pic("Pic2_1").sprite!.Name);
        Text Body() => w.Engine.Find(message + "Body")!.GetComponent<Text>()!;
        Assert.Equal("Q drives forward. S or Down brakes, and held at a standstill it reverses.", Body().text);

        ControlBindings.Reset();                // a rebinding while the message shows
        w.Frames(1);
        Assert.Equal("key_w", Pic("Pic1_1").sprite!.Name);
        // The written name has to be cleared when the picture returns, or Q would stand over the
        // drawn W.
        Assert.Equal("", w.Engine.Find(message + "Pic1_1/Name")!.GetComponent<Text>()!.text);
        Assert.Equal(1f, Pic("Pic1_2").color.a);
        Assert.Equal("W or Up drives forward. S or Down brakes, and held at a standstill it reverses.", Body().text);
    }
}
