using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Slingway.Framework.Tests")]
[assembly: InternalsVisibleTo("Slingway.Bench")]
