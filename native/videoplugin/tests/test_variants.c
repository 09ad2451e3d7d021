/* Variant selection: HLS variants switch at the clock; other inputs ignore it. */
#include <math.h>
#include <string.h>

#include "clips.h"
#include "harness.h"

typedef struct Shown {
    int width, frame;
} Shown;

/* Condition: the plain texture has the wanted width and steps frame. */
static int shows(Fixture *fixture, void *context)
{
    const Shown *wanted = context;
    int32_t name = GetTextureName(fixture->player);
    int width = GetTextureWidth(fixture->player), height = GetTextureHeight(fixture->player);
    return name > 0 && width == wanted->width && texture_step_index(name, width, height) == wanted->frame;
}

/* Variant 0 plays first; selecting variant 1 switches size at the same position. */
static void test_hls_variant_switch(void)
{
    Fixture f;
    fixture_open(&f, clips.variants, 1.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded: %s", f.recorder.exception_message);
    CHECK(GetFrameRate(f.player) == 10, "frame rate %d", GetFrameRate(f.player));
    CHECK_NEAR(GetTotalDurationUs(f.player), 10000000, 150000, "duration us");
    Shown small = {64, 10}, large = {128, 10};
    CHECK(fixture_wait(&f, shows, &small, WAIT_TIMEOUT), "variant 0 not at frame 10");
    SelectVariantAtIndex(f.player, 1);
    CHECK(fixture_wait(&f, shows, &large, WAIT_TIMEOUT), "variant 1 not shown at frame 10");
    CHECK(GetFrameWidth(f.player) == 128 && GetFrameHeight(f.player) == 96, "facts %dx%d", GetFrameWidth(f.player),
          GetFrameHeight(f.player));
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.5);
    Shown later = {128, 15};
    CHECK(fixture_wait(&f, shows, &later, WAIT_TIMEOUT), "variant 1 does not play on");
    SelectVariantAtIndex(f.player, 7);
    SelectVariantAtIndex(f.player, -1);
    fixture_pump(&f);
    CHECK(fixture_wait(&f, shows, &later, WAIT_TIMEOUT), "an invalid index changed the picture");
    CHECK(recorder_exceptions(&f.recorder) == 0, "exception: %s", f.recorder.exception_message);
    fixture_close(&f);
}

/* A single-variant file keeps playing as before whatever index is selected. */
static void test_single_variant_ignores_selection(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    int32_t before = GetTextureName(f.player);
    SelectVariantAtIndex(f.player, 1);
    SelectVariantAtIndex(f.player, 0);
    fixture_pump(&f);
    CHECK(GetTextureName(f.player) == before, "presentation changed");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.3);
    CHECK(fixture_wait_frame(&f, 3), "does not play on");
    CHECK(recorder_exceptions(&f.recorder) == 0, "exception: %s", f.recorder.exception_message);
    fixture_close(&f);
}

const TestCase variant_tests[] = {
    {"hls_variant_switch", test_hls_variant_switch},
    {"single_variant_ignores_selection", test_single_variant_ignores_selection},
    {NULL, NULL},
};
