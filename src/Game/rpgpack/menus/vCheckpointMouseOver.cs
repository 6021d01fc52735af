using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>On a checkpoint entry: the pointer over it shows the checkpoint's picture, leaving hides it.</summary>
public sealed class vCheckpointMouseOver : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public bool isOver;

    public void OnPointerEnter(PointerEventData eventData)
    {
        isOver = true;
        if (GetComponent<vCheckPointSlot>() is { } slot) SceneObject.GetComponentInParent<vCheckpointLoader>(includeInactive: true)?.ShowThumbnail(slot);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isOver = false;
        SceneObject.GetComponentInParent<vCheckpointLoader>(includeInactive: true)?.HideThumbnail();
    }
}
