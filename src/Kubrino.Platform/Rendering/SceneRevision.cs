namespace Kubrino.Platform;

/// <summary>
/// Bumped by every change that can move, show, hide, re-mesh or re-colour a renderer: a pose or a
/// parent, an active or enabled flag, a layer, a renderer's mesh or material, a mesh's contents, a
/// material's colour. A front end that finds it unchanged since the last frame may keep what it
/// derived from the scene (the batches of resting cubes) instead of sorting every renderer again.
/// </summary>
internal static class SceneRevision
{
    internal static int value;
}
