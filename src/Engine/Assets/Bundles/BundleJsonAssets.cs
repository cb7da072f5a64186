/*
 * Turns the JSON text of a bundle's mesh or material into a Mesh or Material through two
 * independent entry points that share no state. Each parses the whole text first, then copies over
 * the fields that are present. Missing required fields, vector entries of the wrong length, bad
 * colours and unresolved textures end the load with an InvalidDataException naming the asset.
 * Textures are not read here: the caller's resolver supplies them by asset name.
 */
using System.Numerics;
using Engine.Rendering;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The JSON forms of meshes and materials in bundles (docs/asset-bundles.md):
/// mesh {"vertices": [[x,y,z]...], "triangles": [...], "uv": [[u,v]...], "normals": [...], "colors": ["#RRGGBBAA"...]};
/// material {"shader": name, "renderQueue": n, "colors": {prop: "#RRGGBBAA"}, "floats": {prop: x}, "textures": {prop: asset name}}.
/// </summary>
public static class BundleJsonAssets
{
    public static Mesh ReadMesh(string json, string name)
    {
        var doc = JObject.Parse(json);
        var mesh = new Mesh(name);
        // Vectors3 gives null both for an absent field and for one that is not an array, so either
        // is reported as having no vertices; an empty array passes.
        mesh.Vertices = Vectors3(doc["vertices"], name, "vertices") ?? throw new InvalidDataException($"The mesh '{name}' has no vertices.");
        if (Vectors2(doc["uv"], name, "uv") is { } uv) mesh.Uv = uv;
        if (Vectors3(doc["normals"], name, "normals") is { } normals) mesh.Normals = normals;
        if (doc["colors"] is JArray colors) mesh.Colors = colors.Select(c => ParseColor((string?)c, name)).ToArray();
        mesh.Triangles = doc["triangles"]?.ToObject<int[]>() ?? throw new InvalidDataException($"The mesh '{name}' has no triangles.");
        // Both recalculations come after vertices and triangles are assigned, so they see the
        // finished geometry. Stored normals are kept.
        if (doc["normals"] is null) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Material ReadMaterial(string json, string name, Func<string, Type, EngineObject?> resolver)
    {
        var doc = JObject.Parse(json);
        var shader = (string?)doc["shader"] ?? throw new InvalidDataException($"The material '{name}' names no shader.");
        var material = new Material(Shader.Find(shader)) { Name = name };
        if (doc["renderQueue"] is { } queue) material.RenderQueue = (int)queue;
        if (doc["colors"] is JObject colors)
            foreach (var (prop, value) in colors) material.SetColor(prop, ParseColor((string?)value, name));
        if (doc["floats"] is JObject floats)
            foreach (var (prop, value) in floats) material.SetFloat(prop, (float)value!);
        if (doc["textures"] is JObject textures)
            foreach (var (prop, value) in textures)
            {
                string assetName = (string?)value ?? "";
                // The resolver is asked for a Texture2D, but any Texture is accepted; null or
                // another kind of object fails the whole material.
                var texture = resolver(assetName, typeof(Texture2D)) as Texture
                              ?? throw new InvalidDataException($"The material '{name}' refers to the missing texture '{assetName}'.");
                material.SetTexture(prop, texture);
            }
        return material;
    }

    private static Color ParseColor(string? text, string name) =>
        Color.TryParseHtml(text, out var c) ? c : throw new InvalidDataException($"The asset '{name}' has the colour \"{text}\", which is not #RRGGBB or #RRGGBBAA.");

    /// <summary>
    /// The length is checked before indexing: [1,2,3] becomes a vector, while [1,2] throws through
    /// Bad. A null result leaves it to the caller whether the field is required.
    /// </summary>
    private static Vector3[]? Vectors3(JToken? token, string name, string field) => token is JArray a
        ? a.Select(v => v is JArray { Count: 3 } p ? new Vector3((float)p[0], (float)p[1], (float)p[2]) : throw Bad(name, field, 3)).ToArray()
        : null;

    private static Vector2[]? Vectors2(JToken? token, string name, string field) => token is JArray a
        ? a.Select(v => v is JArray { Count: 2 } p ? new Vector2((float)p[0], (float)p[1]) : throw Bad(name, field, 2)).ToArray()
        : null;

    private static InvalidDataException Bad(string name, string field, int n) => new($"The mesh '{name}': every entry of '{field}' must be a list of {n} numbers.");
}
