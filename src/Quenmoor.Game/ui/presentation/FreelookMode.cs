/*
 * Tells TheCamera when to lock the cursor and free the view.
 */
namespace QuenmoorEngine;

public enum FreelookMode
{
    Hold = 0,
    Toggle = 10,
    Always = 20,
    Never = 30,
}
