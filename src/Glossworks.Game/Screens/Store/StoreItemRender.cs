using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Screens.Store;

/// <summary>
/// A small render rig that turns an item model into a picture: the model is placed at the rig's spot,
/// fitted to its height (taller models sit lower and a little smaller) and drawn by the rig's camera.
/// </summary>
public sealed class StoreItemRender : Component
{
    public Camera? renderCam;
    public Transform? BallTranformRef;
    public SceneObject? RenderObj;

    public void RenderItem(SceneObject model, RenderTexture texture)
    {
        RenderObj = model;
        var t = model.transform;
        if (BallTranformRef != null)
        {
            t.position = BallTranformRef.position;
            t.rotation = BallTranformRef.rotation;
        }
        float h = RenderedHeight(model);
        float shrink = GlobalUtils.RemapValue(h, 0.15f, 0.22f, 0f, 0.02f);
        float drop = GlobalUtils.RemapValue(h, 0.15f, 0.2f, 0f, 0.3f);
        t.localScale = (t.localScale - new Vector3(shrink)) * 0.9f;
        t.position -= Vector3.UnitY * drop;
        t.SetParent(transform, true);
        if (renderCam == null) return;
        renderCam.targetTexture = texture;
        renderCam.Render();
    }

    public void RenderItemWthoutScale(SceneObject model, RenderTexture texture)
    {
        RenderObj = model;
        var t = model.transform;
        if (BallTranformRef != null) t.rotation = BallTranformRef.rotation;
        t.SetParent(transform, true);
        t.localPosition = BallTranformRef?.localPosition ?? Vector3.Zero;
        t.localScale = Vector3.One;
        float h = RenderedHeight(model);
        float drop = GlobalUtils.RemapValue(h, 0.15f, 0.2f, 0f, 0.3f);
        t.position -= Vector3.UnitY * drop;
        if (renderCam != null) renderCam.targetTexture = texture;
    }

    /// <summary>Height in world units of the box around every mesh of the model (0 without meshes).</summary>
    public static float RenderedHeight(SceneObject model)
    {
        bool any = false;
        float lo = float.MaxValue, hi = float.MinValue;
        Visit(model.transform);
        return any ? hi - lo : 0f;

        void Visit(Transform node)
        {
            var mf = node.sceneObject.GetComponent<MeshFilter>();
            if (mf?.mesh != null && node.sceneObject.GetComponent<MeshRenderer>() != null)
            {
                var (min, max) = mf.mesh.bounds;
                var m = node.localToWorldMatrix;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    float y = Vector3.Transform(corner, m).Y;
                    lo = MathF.Min(lo, y);
                    hi = MathF.Max(hi, y);
                    any = true;
                }
            }
            foreach (var child in node.Children) Visit(child);
        }
    }
}
