namespace Keyfall.Content;

/// <summary>One kind of packaged content: makes its files in content/ and checks the files that are there.</summary>
public interface IContentStep
{
    /// <summary>The name that picks this step on the command line.</summary>
    string Name { get; }

    void Build();

    /// <summary>Checks the files in content/; throws <see cref="InvalidDataException"/> on the first fault.</summary>
    void Verify();
}
