/*
 * Turns a template's node tree into scene objects in two passes: Build creates objects and
 * components without waking them, then Instantiate binds the components' fields once the whole
 * tree exists. A temporary inactive holder parents the tree during both passes. Afterwards the
 * root moves under the given parent, or into the scene's root list, and is woken if active there.
 */
namespace Dunhallow.Engine;

/// <summary>Builds scene objects from a <see cref="LayoutTemplate"/>.</summary>
internal static class TemplateInstantiator
{
    public static SceneObject Instantiate(Scene scene, LayoutTemplate template, SceneObject? parent)
    {
        var holder = scene.CreateObject("(instantiating)");
        holder.SetActiveSelfRaw(false);
        var built = new List<(Component Component, TemplateComponent Data, string Path)>();
        var root = Build(scene, template.Root, holder, "", built);
        root.Name = template.Root.Name + "(Clone)";
        try
        {
            var ctx = new FieldBinder.Context(template, root, scene);
            // Binding waits until Build has returned, so a field can refer to an object anywhere
            // in the tree.
            foreach (var (component, data, path) in built)
            {
                ctx.Path = path;
                FieldBinder.Bind(component, data, ctx);
            }
        }
        catch
        {
            // A failed bind marks the holder and the partly bound tree destroyed before the
            // exception goes on to the caller.
            foreach (var o in holder.SelfAndDescendants())
            {
                o.IsDestroyed = true;
            }
            holder.DetachFromParent();
            throw;
        }
        holder.ChildList.Remove(root);
        holder.DetachFromParent();
        holder.IsDestroyed = true;
        if (parent == null)
        {
            scene.RootList.Add(root);
            root.ClearParentRaw();
        }
        else
        {
            root.ClearParentRaw();
            parent.SetChildRaw(root);
        }
        if (root.ActiveInHierarchy)
        {
            scene.WakeTree(root);
        }
        return root;
    }

    private static SceneObject Build(Scene scene, TemplateNode node, SceneObject parent, string path,
        List<(Component, TemplateComponent, string)> built)
    {
        var obj = scene.CreateObject(node.Name, parent);
        obj.SetActiveSelfRaw(node.Active);
        obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        obj.LocalPosition = node.Position;
        obj.LocalScale = node.Scale;
        obj.LocalRotation = node.Rotation;
        foreach (var data in node.Components)
        {
            var component = (Component)Activator.CreateInstance(data.Type)!;
            component.SetEnabledRaw(data.Enabled);
            obj.AttachComponent(component, wake: false);
            built.Add((component, data, path));
        }
        foreach (var child in node.Children)
        {
            // Paths leave out the root's name: a child "Panel" has path "Panel", and its child
            // "Icon" has "Panel/Icon".
            Build(scene, child, obj, path.Length == 0 ? child.Name : path + "/" + child.Name, built);
        }
        return obj;
    }
}
