using Engine.Core;

namespace Engine.Text;

/// <summary>A text that draws from the host's glyph atlas and builds its quads again when the atlas is replaced.</summary>
internal interface IAtlasClient : IRegistryEntry
{
    void AtlasReplaced();
}
