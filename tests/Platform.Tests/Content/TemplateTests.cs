using System.Diagnostics.CodeAnalysis;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Content;

public enum Mood { Calm, Angry }

public sealed class Settings2
{
    public int Score = 1;
    public List<string> Names = new();
}

public sealed class Holder : Component
{
    public int Count;
    public string Label = "";
    public Mood Mood;
    public System.Numerics.Vector3 Offset;
    public Tollmere.Platform.Rendering.Color Tint = Tollmere.Platform.Rendering.Color.White;
    public Settings2 Setting = new();
    public Node? Target;
    public Holder? Other;
    public CallList OnPoke = new();
    public List<Holder> Friends = new();
#pragma warning disable CS0649 // set by templates
    [SerializeField] private float _secret;
#pragma warning restore CS0649
    public float Secret => _secret;
    public static int Poked { get; set; }
    [SuppressMessage("Performance", "CA1822", Justification = "Stored calls name instance methods of a component.")]
    public void Poke() => Poked++;
    [SuppressMessage("Performance", "CA1822", Justification = "Stored calls name instance methods of a component.")]
    public void PokeBy(int n) => Poked += n;
}

public class TemplateTests
{
    private const string Json = """
    {
      "name": "Root",
      "components": [ { "type": "Holder", "fields": {
          "Count": 3, "Label": "안녕", "Mood": "Angry", "Offset": [1, 2], "Tint": "#ff000080", "_secret": 2.5,
          "Setting": { "Score": 7, "Names": ["a", "b"] },
          "Target": { "ref": "Child/Grand" }, "Other": { "ref": "Child" }, "Friends": [ { "ref": "Child" } ],
          "OnPoke": [ { "target": "Child", "type": "Holder", "method": "Poke" },
                      { "target": "", "type": "Holder", "method": "PokeBy", "arg": 10 } ] } } ],
      "children": [ { "name": "Child", "position": [0, 1, 0], "active": false,
                      "components": [ { "type": "Holder" } ],
                      "children": [ { "name": "Grand" } ] } ]
    }
    """;

    [Fact]
    public void InstantiatedCopiesHaveFieldsAndReferencesIntoThemselves()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("T");
        var t = Template.Parse(Json);
        var a = t.Instantiate(new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var b = t.Instantiate();
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Equal((3, "안녕", Mood.Angry, 2.5f), (ha.Count, ha.Label, ha.Mood, ha.Secret));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), ha.Offset);
        Assert.Equal(0.5f, ha.Tint.A, 2);
        Assert.Equal(new[] { "a", "b" }, ha.Setting.Names);
        Assert.NotSame(ha.Setting, hb.Setting);
        Assert.Same(a.Find("Child/Grand"), ha.Target);
        Assert.Same(a.Find("Child")!.GetComponent<Holder>(), ha.Other);
        Assert.Same(ha.Other, ha.Friends[0]);
        Assert.NotSame(ha.Other, hb.Other);
        Assert.Equal(5f, a.Position.X);
        Assert.False(a.Find("Child")!.ActiveSelf);

        Holder.Poked = 0;
        ha.OnPoke.Invoke();
        Assert.Equal(11, Holder.Poked);
    }

    [Theory]
    [InlineData("{ \"name\": ", "invalid JSON")]
    [InlineData("{ \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Nope\": 1 } } ] }", "unknown field 'Nope'")]
    [InlineData("{ \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Target\": { \"ref\": \"Missing\" } } } ] }", "dangling reference 'Missing'")]
    [InlineData("{ \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Count\": \"x\" } } ] }", "must be a number")]
    [InlineData("{ \"colour\": 1 }", "unknown node member 'colour'")]
    public void MalformedTemplatesNameTheFileAndTheProblem(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Template.Parse(json, "broken.json"));
        Assert.Equal("broken.json", e.File);
        Assert.Contains(problem, e.Message);
    }
}
