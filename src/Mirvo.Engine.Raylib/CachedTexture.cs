using Raylib_cs;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// A sprite's texture on the graphics card. The sprite is held weakly: once the game
/// drops it, the texture can go too, so pictures made per level do not pile up.
/// </summary>
internal readonly record struct CachedTexture(Texture2D texture, WeakReference<Sprite> sprite);
