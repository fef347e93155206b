using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>A burst of currency icons that fly, one per frame, to a target (the balance they add to).</summary>
public class CurrencyTweener : MonoBehaviour
{
    public RectTransform? targetTransform;
    public Prefab? currencyPrefab;
    public int currencyAmount = 50;
    public List<RectTransform> currencyPool = new();

    protected override void OnEnable() => currencyPool = new List<RectTransform>();

    /// <summary>For a control: makes the icons and sends them flying after a second.</summary>
    public void AddCurrency()
    {
        if (currencyPrefab is null || targetTransform is null) return;
        for (int i = 0; i < currencyAmount; i++)
        {
            var icon = Object.Instantiate(currencyPrefab, transform);
            if (icon.transform is RectTransform rt) currencyPool.Add(rt);
        }
        Debug.Log("Currency target: " + targetTransform.anchoredPosition);
        StartCoroutine(Fly());
    }

    private IEnumerator Fly()
    {
        yield return new WaitForSecondsRealtime(1f);
        for (int i = 0; i < currencyPool.Count; i++)
        {
            var icon = currencyPool[i];
            if (!icon || targetTransform is null) continue;
            var canvas = icon.GetComponentInParent<Canvas>();
            Vector2 to = canvas is null ? targetTransform.anchoredPosition
                : RectTransformUtility.PixelAdjustPoint(targetTransform.anchoredPosition, icon, canvas);
            icon.DOMove(new Vector3(to.x, to.y, 0f), Random.Range(0.25f, 0.5f));
            yield return null;
        }
    }
}
