namespace Peekhaven.Notebooks;

/// <summary>Adds the shared interface (page buttons, page number, close button) to a notebook loaded from its template.</summary>
public interface INotebookDresser
{
    void Dress(CategoryMenu menu);
}
