/*
 * Checks how Sprite settles its kind from a path or a name. Sprite.File answers a path that would
 * leave the assets folder with a plain Rect and a null path instead of throwing, and the name
 * constructor falls back to Rect when the name is not an icon.
 */
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Platform.UI;

public sealed class SpriteTests
{
    /// <summary>
    /// Backslashes are stored as forward slashes. "pictures/../../x.png" goes down one folder and
    /// up two, so it ends outside and is refused like a rooted path.
    /// </summary>
    [Theory]
    [InlineData("pictures/skin1.png", SpriteKind.File, "pictures/skin1.png")]
    [InlineData("pictures\\skin1.png", SpriteKind.File, "pictures/skin1.png")]
    [InlineData("../secret.png", SpriteKind.Rect, null)]
    [InlineData("pictures/../../x.png", SpriteKind.Rect, null)]
    [InlineData("/etc/passwd", SpriteKind.Rect, null)]
    [InlineData("C:/x.png", SpriteKind.Rect, null)]
    [InlineData("", SpriteKind.Rect, null)]
    public void PicturePathsStayInsideTheAssetsFolder(string path, SpriteKind kind, string? stored)
    {
        var s = Sprite.File(path);
        Assert.Equal(kind, s.kind);
        Assert.Equal(stored, s.path);
    }

    [Fact]
    public void NamedSpritesAreIconsWhenTheNameIsAnIcon()
    {
        Assert.Equal(SpriteKind.Icon, new Sprite("check").kind);
        Assert.Equal(SpriteKind.Rect, new Sprite("panel").kind);
        Assert.Equal(SpriteKind.Icon, Sprite.Icon("lock").kind);
        Assert.Equal(12f, Sprite.RoundedRect(12f).radius);
        Assert.Equal(0f, Sprite.RoundedRect(-3f).radius);
        Assert.Same(Sprite.Circle, Sprite.Circle);
        foreach (var required in new[] { "pause", "restart", "levels", "skin", "bomb", "time", "moves", "coin", "hand", "no_internet", "close", "play", "star", "settings", "video", "check", "heart", "lock" })
            Assert.Contains(required, Sprite.IconNames);
    }
}
