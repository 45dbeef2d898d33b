using Engine.Core;

namespace Engine.Hosting;

/// <summary>Draws the world once per frame, between LateUpdate and the end-of-frame routines.</summary>
public interface IRenderer
{
    void Draw(World world);
}
