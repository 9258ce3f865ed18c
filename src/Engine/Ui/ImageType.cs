namespace Engine.Ui;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the sprite's border stays unstretched, the edges stretch along, the centre both ways.</summary>
    Sliced = 1,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite shows, along <see cref="Image.FillMethod"/>.</summary>
    Filled = 2,
}
