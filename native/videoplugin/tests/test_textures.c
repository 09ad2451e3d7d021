/* Textures: row order and colour, interpolation pairs and fraction, ring lifetime, host GL state. */
#define GL_GLEXT_PROTOTYPES
#include <math.h>
#include <stdlib.h>

#include <GL/gl.h>

#include "clips.h"
#include "harness.h"

/* Whether an RGBA pixel is within `tolerance` of (r, g, b). */
static int pixel_is(const uint8_t *pixel, int r, int g, int b, int tolerance)
{
    return abs(pixel[0] - r) <= tolerance && abs(pixel[1] - g) <= tolerance && abs(pixel[2] - b) <= tolerance;
}

/* Texture row 0 is the top picture row, and the colours survive the trip through YUV. */
static void test_rows_top_first_in_true_colour(void)
{
    static uint8_t pixels[64 * 64 * 4];
    Fixture f;
    fixture_open(&f, clips.halves, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK(GetTextureWidth(f.player) == 64 && GetTextureHeight(f.player) == 64, "size %dx%d",
          GetTextureWidth(f.player), GetTextureHeight(f.player));
    texture_read(GetTextureName(f.player), pixels);
    const uint8_t *top = &pixels[(2 * 64 + 32) * 4], *bottom = &pixels[(61 * 64 + 32) * 4];
    CHECK(pixel_is(top, 255, 0, 0, 12), "top row %d,%d,%d, expected red", top[0], top[1], top[2]);
    CHECK(pixel_is(bottom, 0, 0, 255, 12), "bottom row %d,%d,%d, expected blue", bottom[0], bottom[1], bottom[2]);
    CHECK(top[3] == 255, "alpha %d", top[3]);
    fixture_close(&f);
}

/* Condition: the interpolation pair holds two different frames. */
static int pair_ready(Fixture *fixture, void *context)
{
    (void)context;
    int32_t a = GetInterpolatedTexture0Name(fixture->player), b = GetInterpolatedTexture1Name(fixture->player);
    return a > 0 && b > 0 && a != b;
}

/* Frame indexes of the pair, the plain texture and the fraction. */
static void expect_pair(Fixture *f, int first, double fraction, const char *step)
{
    CHECK(fixture_wait(f, pair_ready, NULL, WAIT_TIMEOUT), "%s: no pair", step);
    int a = texture_step_index(GetInterpolatedTexture0Name(f->player), 64, 48);
    int b = texture_step_index(GetInterpolatedTexture1Name(f->player), 64, 48);
    int plain = texture_step_index(GetTextureName(f->player), GetTextureWidth(f->player), GetTextureHeight(f->player));
    CHECK(a == first && b == first + 1, "%s: pair %d,%d, expected %d,%d", step, a, b, first, first + 1);
    CHECK(plain == first, "%s: plain texture shows %d, expected %d", step, plain, first);
    CHECK(GetInterpolatedTexture0Width(f->player) == 64 && GetInterpolatedTexture1Height(f->player) == 48,
          "%s: pair size", step);
    CHECK_NEAR(GetInterpolationFraction(f->player), fraction, 1e-6, step);
}

/* The pair brackets the clock and the fraction grows with it between two frames. */
static void test_interpolation_pair_and_fraction(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 1.0, 0, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    expect_pair(&f, 10, 0.0, "at 1.0 s");
    SetRate(f.player, 0.5);
    VideoPluginTestAdvanceClock(f.player, 0.05);
    expect_pair(&f, 10, 0.25, "at 1.025 s");
    VideoPluginTestAdvanceClock(f.player, 0.1);
    expect_pair(&f, 10, 0.75, "at 1.075 s");
    VideoPluginTestAdvanceClock(f.player, 0.1);
    expect_pair(&f, 11, 0.25, "at 1.125 s");
    fixture_close(&f);
}

/* At the end the pair collapses onto the last frame with fraction 0. */
static void test_interpolation_at_end(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 2.85, 0, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 1.0);
    CHECK(fixture_wait_frame(&f, 29), "last frame not shown");
    CHECK(GetInterpolatedTexture0Name(f.player) == GetInterpolatedTexture1Name(f.player), "pair past the end");
    CHECK_NEAR(GetInterpolationFraction(f.player), 0.0, 0.0, "fraction at the end");
    fixture_close(&f);
}

/* Condition: a frame for the clock is in hand. */
static int not_buffering(Fixture *fixture, void *context)
{
    (void)context;
    return !IsBuffering(fixture->player);
}

/* A name read by the main thread keeps its frame until names are read again. */
static void test_names_stay_valid_until_next_pull(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    int32_t first = GetTextureName(f.player);
    CHECK(texture_step_index(first, 64, 48) == 0, "first frame");
    SetRate(f.player, 1.0);
    for (int step = 1; step <= 3; step++) {
        VideoPluginTestAdvanceClock(f.player, 0.1);
        CHECK(fixture_wait(&f, not_buffering, NULL, WAIT_TIMEOUT), "step %d: frame not decoded", step);
        fixture_pump(&f);
        CHECK(texture_step_index(first, 64, 48) == step - 1, "step %d: held texture overwritten", step);
        int32_t next = GetTextureName(f.player);
        CHECK(next != first, "step %d: same name for a new frame", step);
        CHECK(texture_step_index(next, 64, 48) == step, "step %d: new texture shows %d", step,
              texture_step_index(next, 64, 48));
        first = next;
    }
    fixture_close(&f);
}

/* Textures of the ring that still exist among `names`. */
static int live_textures(const int32_t *names, int count)
{
    int live = 0;
    for (int i = 0; i < count; i++)
        live += names[i] > 0 && glIsTexture((GLuint)names[i]);
    return live;
}

/* Adds `name` to `names` unless it is there already. */
static void remember(int32_t *names, int *count, int32_t name)
{
    for (int i = 0; i < *count; i++)
        if (names[i] == name)
            return;
    if (name > 0 && *count < 16)
        names[(*count)++] = name;
}

/* An interpolating player drawn one frame at a time (only the plain getters read, as above the
 * recorded speed) gives back the ring's textures beyond two and uploads no next frame; once the
 * pair is read again, it brackets the clock as before. */
static void test_a_plain_reader_keeps_two_textures(void)
{
    int32_t names[16];
    int count = 0;
    Fixture f;
    fixture_open(&f, clips.steps, 1.0, 0, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    expect_pair(&f, 10, 0.0, "at 1.0 s");
    SetRate(f.player, 1.0);
    for (int step = 1; step <= 4; step++) { /* interpolated: current, next and the two read before */
        VideoPluginTestAdvanceClock(f.player, 0.1);
        CHECK(fixture_wait(&f, pair_ready, NULL, WAIT_TIMEOUT), "interpolated step %d: no pair", step);
        remember(names, &count, GetInterpolatedTexture0Name(f.player));
        remember(names, &count, GetInterpolatedTexture1Name(f.player));
    }
    CHECK(live_textures(names, count) > 2, "the interpolating ring used %d textures, expected more than two",
          live_textures(names, count));
    for (int step = 1; step <= 4; step++) {
        VideoPluginTestAdvanceClock(f.player, 0.1);
        CHECK(fixture_wait(&f, not_buffering, NULL, WAIT_TIMEOUT), "plain step %d: frame not decoded", step);
        fixture_pump(&f);
        int32_t name = GetTextureName(f.player);
        remember(names, &count, name);
        CHECK(texture_step_index(name, 64, 48) == 14 + step, "plain step %d shows %d, expected %d", step,
              texture_step_index(name, 64, 48), 14 + step);
    }
    CHECK(live_textures(names, count) == 2, "%d textures live while drawn one frame at a time, expected 2",
          live_textures(names, count));
    VideoPluginTestAdvanceClock(f.player, 0.05);
    fixture_pump(&f);
    expect_pair(&f, 18, 0.5, "read as a pair again");
    fixture_close(&f);
}

/* Render events leave the host's texture binding and unpack state as they found them. */
static void test_host_gl_state_kept(void)
{
    GLuint own;
    glGenTextures(1, &own);
    glBindTexture(GL_TEXTURE_2D, own);
    glPixelStorei(GL_UNPACK_ALIGNMENT, 1);
    glPixelStorei(GL_UNPACK_ROW_LENGTH, 7);
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.5);
    CHECK(fixture_wait_frame(&f, 5), "frame 5 not shown");
    GLint bound = 0, alignment = 0, row_length = 0;
    glGetIntegerv(GL_TEXTURE_BINDING_2D, &bound);
    glGetIntegerv(GL_UNPACK_ALIGNMENT, &alignment);
    glGetIntegerv(GL_UNPACK_ROW_LENGTH, &row_length);
    CHECK(bound == (GLint)own && alignment == 1 && row_length == 7, "state changed: texture %d, alignment %d, row %d",
          bound, alignment, row_length);
    CHECK(glGetError() == GL_NO_ERROR, "GL error left behind");
    fixture_close(&f);
    glPixelStorei(GL_UNPACK_ALIGNMENT, 4);
    glPixelStorei(GL_UNPACK_ROW_LENGTH, 0);
    glBindTexture(GL_TEXTURE_2D, 0);
    glDeleteTextures(1, &own);
}

const TestCase texture_tests[] = {
    {"rows_top_first_in_true_colour", test_rows_top_first_in_true_colour},
    {"interpolation_pair_and_fraction", test_interpolation_pair_and_fraction},
    {"interpolation_at_end", test_interpolation_at_end},
    {"names_stay_valid_until_next_pull", test_names_stay_valid_until_next_pull},
    {"a_plain_reader_keeps_two_textures", test_a_plain_reader_keeps_two_textures},
    {"host_gl_state_kept", test_host_gl_state_kept},
    {NULL, NULL},
};
