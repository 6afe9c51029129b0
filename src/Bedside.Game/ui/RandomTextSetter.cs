namespace Bedside.UI;

/// <summary>Gives its label a random caption from <see cref="strings"/> whenever it is enabled.</summary>
public class RandomTextSetter : Behaviour
{
    public string[] strings = [];

    protected override void OnEnable()
    {
        // With nothing to choose from the label keeps its text.
        if (strings.Length == 0 || GetComponent<Label>() is not { } label)
            return;
        label.Text = strings[Rng.Range(0, strings.Length)];
    }
}
