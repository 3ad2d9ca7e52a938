/*
 * Lists the shapes SpriteRenderer.Shape can take; a new renderer starts with RoundedRect.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

public enum SpriteShape { Image, RoundedRect, Circle }
