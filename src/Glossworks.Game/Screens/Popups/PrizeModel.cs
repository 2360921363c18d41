using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;

namespace Glossworks.Game.Screens.Popups;

/// <summary>The prize model of the item popups: placed as its holder, raised by 10 and floating 20 below that and back, turning.</summary>
public static class PrizeModel
{
    public static SceneObject? Show(Component owner, string assetPath, Transform? holder, out Sequence? float_)
    {
        float_ = null;
        if (holder == null) return null;
        var w = owner.World;
        if (!w.Assets.Exists(assetPath))
        {
            w.Log.LogWarning("No prize model at " + assetPath);
            return null;
        }
        var model = w.Instantiate(w.Assets.Load<SceneObject>(assetPath));
        var t = model.transform;
        t.rotation = holder.rotation;
        t.SetParent(holder.parent, true);
        t.position = holder.position;
        t.localScale = holder.localScale;
        model.SetActive(true);
        float y0 = t.localPosition.Y + 10f;
        t.localPosition = t.localPosition with { Y = y0 };
        float_ = Tweens.Sequence().SetLink(model)
            .Append(t.TweenLocalMoveY(y0 - 20f, 1f).SetEase(Ease.InOutSine))
            .Append(t.TweenLocalMoveY(y0, 1f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
        return model;
    }

    /// <summary>One frame's turn of the prize: 2° about its own up axis, the axis the display models stand along.</summary>
    public static void Turn(SceneObject? model)
    {
        if (model != null && !model.IsDestroyed) model.transform.Rotate(Vector3.UnitY, 2f, Space.Self);
    }
}
