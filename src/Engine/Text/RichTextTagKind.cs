using Engine.Core;

namespace Engine.Text;

/// <summary>The rich-text tags the text engine understands; any other tag is drawn as written.</summary>
public enum RichTextTagKind : byte
{
    /// <summary>&lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt;.</summary>
    Color,

    /// <summary>&lt;b&gt;: the bold face.</summary>
    Bold,

    /// <summary>&lt;size=N&gt;: N pixels, or N% of the text's size.</summary>
    Size,
}
