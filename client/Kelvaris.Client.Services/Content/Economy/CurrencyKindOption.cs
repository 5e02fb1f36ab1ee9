/*
 * Marks a currency as soft or premium; `CurrencyDefinition.ToInfo` treats values other than
 * `Premium` as soft.
 */
namespace Kelvaris.Economy;

public enum CurrencyKindOption
{
    Soft = 0,
    Premium = 1,
}
