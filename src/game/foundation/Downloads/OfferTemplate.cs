using Engine;
using Game.Foundation.Dialog;

namespace Game.Foundation.Downloads;

/// <summary>One template taken out of a loaded offer bundle; each placement builds fresh objects from it.</summary>
public sealed class OfferTemplate
{
    public OfferTemplate(string name, TemplateLayout layout, LoadedBundle bundle)
    {
        Name = name;
        Layout = layout;
        Bundle = bundle;
    }

    public string Name { get; }
    public TemplateLayout Layout { get; }
    public LoadedBundle Bundle { get; }

    public BuiltTemplate Instantiate(Transform parent, float z) => TemplateBuilder.Build(Layout, Name, parent, z, Bundle.Picture);

    /// <summary>A dialog template, on its layer of the menu.</summary>
    public BuiltTemplate Instantiate(Transform parent, DialogLayer layer) => Instantiate(parent, DialogLayers.Depth(layer));

    /// <summary>The sprite a named picture widget of the template shows, or null.</summary>
    public Sprite? PictureOf(string widget)
    {
        var stack = new Stack<TemplateLayout.Widget>(Layout.items ?? []);
        while (stack.Count > 0)
        {
            var w = stack.Pop();
            if (w.name == widget && w.image != null)
                return w.image.StartsWith("ui:", StringComparison.Ordinal) ? Assets.LoadSprite("Textures/UI/" + w.image[3..], 1f) : Bundle.Picture(w.image);
            foreach (var c in w.items ?? []) stack.Push(c);
        }
        return null;
    }

    /// <summary>The three templates of a bundle, or null with a log line when one is missing.</summary>
    public static (OfferTemplate Model, OfferTemplate Package, OfferTemplate Button)? Take(LoadedBundle bundle)
    {
        OfferTemplate? Get(string name)
        {
            if (bundle.Bundle.Templates.TryGetValue(name, out var layout)) return new OfferTemplate(name, layout, bundle);
            Log.Warning($"Offer bundle {bundle.Bundle.Name} holds no template \"{name}\"");
            return null;
        }
        var model = Get("ModelOffer");
        var package = Get("OfferPackage");
        var button = Get("OfferButton");
        return model != null && package != null && button != null ? (model, package, button) : null;
    }
}
