namespace Engine;

/// <summary>
/// An object template could not be read. The message names the template and the place in its
/// object tree (and the component and field, where there is one) that is wrong.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string templateName, string objectPath, string problem, Exception? inner = null)
        : base($"Object template '{templateName}', at '{objectPath}': {problem}", inner)
    {
        TemplateName = templateName;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public string TemplateName { get; }

    /// <summary>Path of the object in the template tree, starting with the root's name.</summary>
    public string ObjectPath { get; }

    public string Problem { get; }
}

/// <summary>A value in a template that cannot be used for its member; the builder adds the place.</summary>
internal sealed class TemplateValueException : Exception
{
    public TemplateValueException(string message) : base(message) { }
}
