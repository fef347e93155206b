using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class ClickRoutingTests : UITestBase
{
    private static Button NewButton(string name, Transform parent, Vector2 at, List<string> clicks)
    {
        var image = ImageBox(name, parent, at, new Vector2(100, 50));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_click_reaches_the_front_most_button_and_only_it()
    {
        var clicks = new List<string>();
        var back = NewCanvas("Back", sortingOrder: 0);
        var front = NewCanvas("Front", sortingOrder: 5);
        NewButton("Under", back.transform, Vector2.zero, clicks);
        NewButton("Over", front.transform, Vector2.zero, clicks);
        NewButton("Beside", back.transform, new Vector2(300, 0), clicks);

        ClickAt(500, 250);
        ClickAt(800, 250);
        Assert.Equal(new[] { "Over", "Beside" }, clicks);
    }
}
