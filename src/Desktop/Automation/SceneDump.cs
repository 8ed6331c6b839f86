using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.UI;
using Text = Engine.UI.Text;

namespace Desktop.Automation;

/// <summary>
/// The scene as JSON for scripts and bug reports: an array with one object per node in tree
/// order, one a line: path, own active flag, active in hierarchy, local position and scale, and
/// where the node has them a label's or input field's text, a slider's value, a button's
/// interactable flag and the animation state last played; the control with the drawn focus says "focused": true.
/// </summary>
public static class SceneDump
{
    public static string Write(World world, Focus? focus = null)
    {
        var builder = new StringBuilder("[");
        var first = true;
        var focused = focus is { Visible: true } ? focus.Current : null;
        foreach (var child in world.Root.Children) Visit(child, focused, builder, ref first);
        builder.Append(first ? "]\n" : "\n]\n");
        return builder.ToString();
    }

    private static void Visit(Node node, Node? focused, StringBuilder into, ref bool first)
    {
        if (node.IsDestroyed) return;
        into.Append(first ? "\n  " : ",\n  ");
        first = false;
        into.Append(Entry(node, node == focused));
        foreach (var child in node.Children) Visit(child, focused, into, ref first);
    }

    private static string Entry(Node node, bool focused)
    {
        using var stream = new MemoryStream();
        // names are written as typed (é, not \u00e9): the file is read by people too
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("path", node.PathFromRoot);
            w.WriteBoolean("active", node.ActiveSelf);
            w.WriteBoolean("visible", node.ActiveInHierarchy);
            Vector(w, "pos", node.LocalPosition);
            Vector(w, "scale", node.LocalScale);
            if (node.GetComponent<Text>() is { } text) w.WriteString("text", text.Value);
            else if (node.GetComponent<InputField>() is { } field) w.WriteString("text", field.Text);
            if (node.GetComponent<Slider>() is { } slider) w.WriteNumber("value", Round(slider.Value));
            if (node.GetComponent<Button>() is { } button) w.WriteBoolean("interactable", button.Interactable);
            if (node.GetComponent<Engine.Animation.Animation>() is { CurrentState: { } state }) w.WriteString("anim", state);
            if (focused) w.WriteBoolean("focused", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Vector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    // float noise (0.30000001) would make dumps of the same state differ from run to run of the tools reading them
    private static double Round(float v) => Math.Round((double)v, 4);
}
