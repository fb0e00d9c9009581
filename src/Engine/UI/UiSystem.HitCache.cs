using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

// The last hit test's answer, kept while nothing it depended on changed: the same point, the same scene
// (activation, hierarchy, order, components), the same interface state and layout, the same poses of the
// graphics it tested and the same canvas placement. A still pointer over a still interface costs a few
// comparisons a frame instead of a walk over the whole interface.
public sealed partial class UiSystem
{
    private readonly List<Transform> testedTransforms = new(32);
    private readonly List<long> testedVersions = new(32);
    private readonly List<Canvas> testedRoots = new(8);
    private readonly List<Matrix3x2> rootMatrices = new(8);
    private int hitVersion;
    private bool hitCached;
    private Vector2 cachedPoint;
    private long cachedScene;
    private int cachedState;
    private int cachedLayout;
    private int cachedHits;
    private GameObject? cachedHit;
    private Canvas? cachedRoot;

    // Set while a hit test runs, so the graphics it tests are noted.
    private bool noting;

    private bool TryCachedHit(Vector2 screenPosition, out GameObject? hit, out Canvas? root)
    {
        hit = cachedHit;
        root = cachedRoot;
        if (!hitCached || screenPosition != cachedPoint || cachedScene != World.SceneVersion
            || cachedState != StateVersion || cachedLayout != LayoutVersion || cachedHits != hitVersion)
        {
            return false;
        }

        // A camera canvas follows the camera: it matters only where a graphic under it was tested.
        for (var i = 0; i < testedRoots.Count; i++)
        {
            if (testedRoots[i].WorldToScreenMatrix != rootMatrices[i])
            {
                return false;
            }
        }

        for (var i = 0; i < testedTransforms.Count; i++)
        {
            var transform = testedTransforms[i];
            if (!transform.IsPoseFresh || transform.PoseVersion != testedVersions[i])
            {
                return false;
            }
        }

        return true;
    }

    private void BeginNoting()
    {
        testedTransforms.Clear();
        testedVersions.Clear();
        testedRoots.Clear();
        rootMatrices.Clear();
        noting = true;
    }

    /// <summary>After a root's tree was tested with <paramref name="worldToScreen"/>, starting at <paramref name="testedBefore"/> graphics tested.</summary>
    private void NoteRoot(Canvas root, Matrix3x2 worldToScreen, int testedBefore)
    {
        if (testedTransforms.Count > testedBefore)
        {
            testedRoots.Add(root);
            rootMatrices.Add(worldToScreen);
        }
    }

    /// <summary>Called with the world matrix just read, so the pose is fresh and its version means what it says.</summary>
    private void NoteTested(Transform transform)
    {
        if (noting)
        {
            testedTransforms.Add(transform);
            testedVersions.Add(transform.PoseVersion);
        }
    }

    private void EndNoting(Vector2 screenPosition, GameObject? hit, Canvas? root)
    {
        noting = false;
        hitCached = true;
        cachedPoint = screenPosition;
        cachedScene = World.SceneVersion;
        cachedState = StateVersion;
        cachedLayout = LayoutVersion;
        cachedHits = hitVersion;
        cachedHit = hit;
        cachedRoot = root;
    }
}
