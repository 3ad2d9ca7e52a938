/*
 * Writes small scene, template and text files into a temporary assets folder, loads them through
 * the engine and checks the resulting objects or the reported problems. Two probe components
 * supply fields of many types for the JSON to fill. The folder must exist before the host is
 * created on it, and the layer table must be loaded before a scene names a layer. Loading stops a
 * broken scene with one error, while the validator goes through the files and collects its
 * findings in a list.
 */
using System.Numerics;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Assets;

public enum ProbeMode { Idle, Busy }

/// <summary>
/// A flags enum lets the scene text "A, B" combine to 3, where ProbeMode takes a single name.
/// </summary>
[Flags]
public enum ProbeBits { None = 0, A = 1, B = 2 }

/// <summary>
/// Bound from a nested JSON object. As a class it is held by reference, so a shallow copy of a
/// component would share it; the template test relies on this to detect such sharing.
/// </summary>
[Serializable]
public sealed class ProbeSettings
{
    public float Weight;
    public List<string> Names = new();
}

/// <summary>
/// Offers one member for each kind of value the loader has to bind: numbers, enums, vectors, a
/// colour, a nested object, references and a list. The JSON keys match the member names exactly,
/// including case.
/// </summary>
public sealed class LoaderProbe : Component
{
    public float speed;
    public int count;
#pragma warning disable CS0649 // written by the scene loader
    /// <summary>
    /// Private, so the loader has to reach beyond public members; Mode exposes the result to the
    /// test.
    /// </summary>
    private ProbeMode mode;
#pragma warning restore CS0649
    public ProbeBits Flags { get; set; }
    public Vector3 offset;
    public Color tint;
    public Quaternion turn;
    public ProbeSettings settings = new();
    public SceneObject? target;
    public Transform? targetTransform;
    public LoaderProbe? partner;
    public List<SceneObject> targets = new();
    public SceneObject? prefab;
    /// <summary>
    /// Starts at -1 so that three outcomes differ: -1 if OnCreate never ran, 0 if it ran before the
    /// fields were bound, and the file's speed if binding came first.
    /// </summary>
    public float seenOnCreate = -1;

    public ProbeMode Mode => mode;
    protected override void OnCreate() => seenOnCreate = speed;
}

/// <summary>
/// A second component type, used as an override target and as the wrong type for a LoaderProbe
/// reference.
/// </summary>
public sealed class OtherProbe : Component
{
    public int value;
}

/// <summary>Scene and template files against a private assets folder.</summary>
public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances from writing into each other's folders.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "hoistcraft-assets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public SceneFileTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "resources", "Things"));
        host = new HeadlessHost(assetsFolder: assets);
        // Scenes refer to layers by name, and an unknown name is a load error, so the names have
        // to be registered first.
        Physics.Layers.LoadJson(PhysicsTests.PhysicsFixture.TestLayersJson);
    }

    public void Dispose()
    {
        // The host goes first, so nothing is still running on the folder when it is deleted with
        // its contents.
        host.Dispose();
        Directory.Delete(assets, true);
    }

    private void Write(string relative, string json)
    {
        var path = Path.Combine(assets, relative);
        // Creates missing subfolders too, so a test may write to a path such as resources/Notes
        // without preparing it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The Lid's empty ref stands for the template's root. The values 1 and 2 are the baselines
    /// that overrides and copies are compared with.
    /// </summary>
    private const string Crate = """
        {"root": {"name": "Crate", "tag": "Box", "layer": "Pickable", "components": [{"type": "OtherProbe", "value": 1}],
          "children": [{"name": "Lid", "position": [0, 1, 0], "components": [{"type": "LoaderProbe", "target": {"ref": ""}, "speed": 2}]}]}}
        """;

    [Fact]
    public void SceneFileBindsEveryKindOfValueBeforeCreation()
    {
        Write("resources/Things/Crate.json", Crate);
        // Drone refers to Ground, which is listed after it, and to its own child, so references
        // can be resolved only once the objects exist. Paths start at a root object's name, as in
        // "Drone/model".
        Write("scenes/Yard.json", """
            {"objects": [
              {"name": "Drone", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
               "components": [{"type": "LoaderProbe", "speed": 4.5, "count": 3, "mode": "Busy", "Flags": "A, B",
                 "offset": [1, 0, -1], "tint": "#FF800080", "turn": [0, 0, 90],
                 "settings": {"Weight": 2.5, "Names": ["x", "y"]},
                 "target": {"ref": "Drone/model"}, "targetTransform": {"ref": "Drone/model"},
                 "partner": {"ref": "Ground", "type": "LoaderProbe"},
                 "targets": [{"ref": "Drone"}, {"ref": "Ground"}],
                 "prefab": {"template": "Things/Crate"}}],
               "children": [{"name": "model", "active": false}]},
              {"name": "Ground", "tag": "Floor", "components": [{"type": "LoaderProbe", "enabled": false}]}
            ]}
            """);
        host.Engine.LoadSceneNow("Yard");

        Assert.Empty(host.Engine.Errors);
        var drone = host.Engine.ActiveScene.RootObjects.Single(o => o.Name == "Drone");
        var p = drone.GetComponent<LoaderProbe>()!;
        // Reading 4.5 here proves that speed was written before OnCreate ran.
        Assert.Equal(4.5f, p.seenOnCreate);
        Assert.Equal((3, ProbeMode.Busy, ProbeBits.A | ProbeBits.B), (p.count, p.Mode, p.Flags));
        Assert.Equal(new Vector3(1, 0, -1), p.offset);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(128 / 255f, p.tint.A, 3);
        Assert.Equal(90f, Euler.Signed(Euler.ToEuler(p.turn).Z), 2);
        Assert.Equal(2.5f, p.settings.Weight);
        Assert.Equal(new[] { "x", "y" }, p.settings.Names);
        // The child is inactive in the file, so both this lookup and the references above must
        // work on inactive objects.
        var model = drone.Transform.Find("model")!;
        Assert.Same(model.SceneObject, p.target);
        Assert.Same(model, p.targetTransform);
        Assert.False(model.SceneObject.ActiveSelf);
        var ground = host.Engine.ActiveScene.RootObjects.Single(o => o.Name == "Ground");
        Assert.Same(ground.GetComponent<LoaderProbe>(), p.partner);
        Assert.False(p.partner!.Enabled);
        Assert.Equal(new[] { drone, ground }, p.targets);
        Assert.Equal("Crate", p.prefab!.Name);
        // A template reference yields the loaded template itself, which belongs to no scene until
        // it is instantiated.
        Assert.Null(p.prefab.Scene);
        Assert.Equal(new Vector3(1, 2, 3), drone.Transform.LocalPosition);
        // A single number for scale applies to the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), drone.Transform.LocalScale);
        Assert.Equal("Floor", ground.Tag);
    }

    [Fact]
    public void TemplateInstancesTakeOverridesAndAreIndependent()
    {
        Write("resources/Things/Crate.json", Crate);
        // Overrides are keyed by path inside the instance, then component type, then field. The
        // empty path is the root, so value goes from 1 to 7 there, and the Lid's speed from 2 to
        // 9.
        Write("scenes/Yard.json", """
            {"objects": [{"template": "Things/Crate", "name": "BigCrate", "position": [5, 0, 0],
              "overrides": {"": {"OtherProbe": {"value": 7}}, "Lid": {"LoaderProbe": {"speed": 9}}}}]}
            """);
        host.Engine.LoadSceneNow("Yard");
        Assert.Empty(host.Engine.Errors);
        var big = SceneObject.Find("BigCrate")!;
        Assert.Equal(7, big.GetComponent<OtherProbe>()!.value);
        var lid = big.Transform.Find("Lid")!.GetComponent<LoaderProbe>()!;
        Assert.Equal(9f, lid.speed);
        Assert.Same(big, lid.target); // a template's own references follow the instance
        // The scene entry gives no layer, so the one from the template must survive.
        Assert.Equal(Physics.Layers.NameToLayer("Pickable"), big.Layer);

        var template = Resources.LoadTemplate("Things/Crate")!;
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        one.GetComponent<OtherProbe>()!.value = 42;
        // Weight sits inside a nested object, so this change would show up in the second instance
        // if copying shared that object.
        one.Transform.Find("Lid")!.GetComponent<LoaderProbe>()!.settings.Weight = 3;
        Assert.Equal(1, two.GetComponent<OtherProbe>()!.value);
        Assert.Equal(0, two.Transform.Find("Lid")!.GetComponent<LoaderProbe>()!.settings.Weight);
        Assert.Same(two, two.Transform.Find("Lid")!.GetComponent<LoaderProbe>()!.target);
        // The template keeps its value of 1, so later instances start from the file's data and not
        // from a changed copy.
        Assert.Equal(1, template.GetComponent<OtherProbe>()!.value);
    }

    /// <summary>
    /// Each case pairs a faulty scene with a fragment its error message must contain. The fragments
    /// cover the file, the object path, the component and the field, so a reader can find the
    /// fault. In the last case the path leads to a file that does exist, yet it is refused because
    /// it climbs out of the resources folder.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "A",}""", "assets/scenes/Bad.json: is not valid JSON")]
    [InlineData("""{"objects": [{"name": "A", "children": [{"name": "B", "components": [{"type": "NoSuchThing"}]}]}]}""",
        "assets/scenes/Bad.json: object 'A/B', component 'NoSuchThing': unknown component type 'NoSuchThing'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "LoaderProbe", "sped": 1}]}]}""",
        "object 'A', component 'LoaderProbe', field 'sped': no such field")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "LoaderProbe", "target": {"ref": "A/Nope"}}]}]}""",
        "object 'A', component 'LoaderProbe', field 'target': reference 'A/Nope' finds no object")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "LoaderProbe", "speed": "fast"}]}]}""",
        "field 'speed': expected a number, got the text \"fast\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "LoaderProbe", "partner": {"ref": "A", "type": "OtherProbe"}}]}]}""",
        "field 'partner': OtherProbe is not a LoaderProbe")]
    [InlineData("""{"objects": [{"name": "A", "layer": "Nowhere"}]}""", "object 'A', field 'layer': unknown layer 'Nowhere'")]
    [InlineData("""{"objects": [{"template": "Things/Missing"}]}""", "template 'Things/Missing' not found")]
    [InlineData("""{"objects": [{"template": "../scenes/Bad"}]}""", "'../scenes/Bad' is not a valid resource path")]
    public void BrokenSceneFailsNamingFileObjectAndField(string json, string expected)
    {
        Write("scenes/Bad.json", json);
        // The failure does not surface as an exception here; it is read from the engine's error
        // list.
        host.Engine.LoadSceneNow("Bad");
        var error = Assert.Single(host.Engine.Errors);
        Assert.Contains(expected, error.Message);
        Assert.Empty(host.Engine.ActiveScene.RootObjects); // nothing half-built stays behind
    }

    [Fact]
    public void ValidatorListsEveryProblemAcrossFiles()
    {
        // Crate and Good are correct and must add nothing to the list; the other files hold the
        // mistakes.
        Write("resources/Things/Crate.json", Crate);
        Write("resources/Things/Loop.json", """{"root": {"template": "Things/Loop"}}""");
        Write("scenes/build.json", """{"scenes": ["Good", "Gone"]}""");
        Write("scenes/Good.json", """{"objects": [{"template": "Things/Crate"}]}""");
        // Two bad fields in one component show that the validator carries on after the first. This
        // scene is also absent from the build list, yet it is still checked.
        Write("scenes/Bad.json", """{"objects": [{"name": "A", "components": [{"type": "LoaderProbe", "count": 1.5, "speed": true}]}]}""");

        var problems = AssetValidator.ValidateAll();

        Assert.Contains(problems, p => p.Contains("includes itself"));
        Assert.Contains(problems, p => p.Contains("field 'count': expected a whole number"));
        Assert.Contains(problems, p => p.Contains("field 'speed': expected a number"));
        Assert.Contains(problems, p => p.Contains("scene 'Gone' has no file"));
        // One for the template that includes itself, one for the missing scene Gone and two for
        // the fields in Bad make four.
        Assert.Equal(4, problems.Count);
        // Validation must leave no objects in the running scene.
        Assert.Empty(host.Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void TextAssetsAndBuildList()
    {
        Write("resources/Notes/Hello.txt", "hi there");
        Write("scenes/build.json", """{"scenes": ["Boot", "Level_1_1"]}""");
        // The path is relative to the resources folder and has no extension.
        Assert.Equal("hi there", Resources.LoadText("Notes/Hello"));
        Assert.Null(Resources.LoadText("Notes/Absent"));
        Assert.Null(Resources.LoadText("../../etc/passwd"));
        Assert.True(host.LogContains("Text asset 'Notes/Absent' not found"));
        // The order of the build list is kept, and problem stays null when the file reads without
        // trouble.
        Assert.Equal(new[] { "Boot", "Level_1_1" }, FileSceneSource.ReadBuildList(out var problem));
        Assert.Null(problem);
    }
}
