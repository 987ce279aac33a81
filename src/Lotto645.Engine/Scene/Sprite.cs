namespace Lotto645.Engine.Scene;

public enum SpriteShape
{
    /// <summary>A filled rectangle, optionally with rounded corners and a border.</summary>
    Panel,
    /// <summary>A filled ellipse inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A shaded lottery ball with its number on a white disc.</summary>
    Ball,
    /// <summary>A vertical gradient from <see cref="Sprite.Fill"/> at the top to <see cref="Sprite.Fill2"/> at the bottom.</summary>
    Gradient,
    /// <summary>A simple line icon, named by <see cref="Sprite.Icon"/>.</summary>
    Icon,
    /// <summary>A picture file.</summary>
    Texture,
    /// <summary>Pixels that change while shown (<see cref="Sprite.Live"/>), such as a camera's preview.</summary>
    Live,
}

/// <summary>
/// A picture an <see cref="Image"/> shows. Most of the app's pictures are drawn from these few shapes by the
/// renderer; a sprite is only their description, so the engine and tests never need a GPU.
/// </summary>
public sealed record Sprite
{
    public required string Name { get; init; }
    public SpriteShape Shape { get; init; } = SpriteShape.Panel;
    public Color Fill { get; init; } = Color.White;
    public Color Fill2 { get; init; } = Color.White;
    public Color Border { get; init; } = Color.Clear;
    public float BorderWidth { get; init; }
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; init; }
    /// <summary>Text drawn on the sprite (a ball's number).</summary>
    public string? Text { get; init; }
    public Color TextColor { get; init; } = Color.Black;
    public string? Icon { get; init; }
    public string? TexturePath { get; init; }
    public LivePicture? Live { get; init; }

    public override string ToString() => Name;
}
