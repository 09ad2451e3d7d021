/*
 * Texture ring. Uploads are plain glTexSubImage2D calls from the RGBA rows of
 * the frame queue (measured the cheapest way on software GL: about a memcpy),
 * top row first, so texture row 0 is the top picture row. The unpack state
 * and 2D binding of the host are saved and restored around each upload.
 */
#define GL_GLEXT_PROTOTYPES
#include "gl_frames.h"

#include <GL/gl.h>
#include <GL/glext.h>

/* Host state that an upload changes. */
typedef struct SavedUnpackState {
    GLint texture, buffer, alignment, row_length, skip_rows, skip_pixels;
} SavedUnpackState;

/* Saves the host's state and sets tight unpacking from client memory. */
static void save_state(SavedUnpackState *saved)
{
    glGetIntegerv(GL_TEXTURE_BINDING_2D, &saved->texture);
    glGetIntegerv(GL_PIXEL_UNPACK_BUFFER_BINDING, &saved->buffer);
    glGetIntegerv(GL_UNPACK_ALIGNMENT, &saved->alignment);
    glGetIntegerv(GL_UNPACK_ROW_LENGTH, &saved->row_length);
    glGetIntegerv(GL_UNPACK_SKIP_ROWS, &saved->skip_rows);
    glGetIntegerv(GL_UNPACK_SKIP_PIXELS, &saved->skip_pixels);
    glBindBuffer(GL_PIXEL_UNPACK_BUFFER, 0);
    glPixelStorei(GL_UNPACK_ALIGNMENT, 4);
    glPixelStorei(GL_UNPACK_SKIP_ROWS, 0);
    glPixelStorei(GL_UNPACK_SKIP_PIXELS, 0);
}

/* Puts the host's state back. */
static void restore_state(const SavedUnpackState *saved)
{
    glBindTexture(GL_TEXTURE_2D, (GLuint)saved->texture);
    glBindBuffer(GL_PIXEL_UNPACK_BUFFER, (GLuint)saved->buffer);
    glPixelStorei(GL_UNPACK_ALIGNMENT, saved->alignment);
    glPixelStorei(GL_UNPACK_ROW_LENGTH, saved->row_length);
    glPixelStorei(GL_UNPACK_SKIP_ROWS, saved->skip_rows);
    glPixelStorei(GL_UNPACK_SKIP_PIXELS, saved->skip_pixels);
}

void gl_frames_init(GlFrames *frames)
{
    *frames = (GlFrames){.current = -1, .next = -1};
}

void gl_frames_destroy(GlFrames *frames)
{
    for (int i = 0; i < GL_FRAMES_SLOTS; i++) {
        if (frames->slots[i].texture)
            glDeleteTextures(1, &frames->slots[i].texture);
    }
    gl_frames_init(frames);
}

int gl_frames_textures(const GlFrames *frames)
{
    int textures = 0;
    for (int i = 0; i < GL_FRAMES_SLOTS; i++)
        textures += frames->slots[i].texture != 0;
    return textures;
}

void gl_frames_trim(GlFrames *frames, unsigned keep_mask, int most)
{
    int textures = gl_frames_textures(frames);
    for (int i = GL_FRAMES_SLOTS - 1; i >= 0 && textures > most; i--) {
        GlSlot *slot = &frames->slots[i];
        if (slot->texture && !(keep_mask & (1u << i))) {
            glDeleteTextures(1, &slot->texture);
            *slot = (GlSlot){0};
            textures--;
        }
    }
}

int gl_frames_free_slot(unsigned busy_mask)
{
    for (int i = 0; i < GL_FRAMES_SLOTS; i++) {
        if (!(busy_mask & (1u << i)))
            return i;
    }
    return -1;
}

/* Creates the slot's texture or gives it a new size. */
static void size_texture(GlSlot *slot, int width, int height)
{
    if (!slot->texture)
        glGenTextures(1, &slot->texture);
    glBindTexture(GL_TEXTURE_2D, slot->texture);
    if (slot->width == width && slot->height == height)
        return;
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_BASE_LEVEL, 0);
    glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, 0);
    glTexImage2D(GL_TEXTURE_2D, 0, GL_RGBA8, width, height, 0, GL_RGBA, GL_UNSIGNED_BYTE, NULL);
    slot->width = width;
    slot->height = height;
}

unsigned gl_frames_upload(GlFrames *frames, int slot_index, const QueuedFrame *frame)
{
    GlSlot *slot = &frames->slots[slot_index];
    SavedUnpackState saved;
    for (int i = 0; i < 8 && glGetError() != GL_NO_ERROR; i++)
        ; /* errors the host left are not ours to report (bounded: a lost context repeats its error) */
    save_state(&saved);
    size_texture(slot, frame->width, frame->height);
    glPixelStorei(GL_UNPACK_ROW_LENGTH, frame->stride / 4);
    glTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, frame->width, frame->height, GL_RGBA, GL_UNSIGNED_BYTE, frame->pixels);
    restore_state(&saved);
    GLenum error = glGetError();
    if (error != GL_NO_ERROR) {
        slot->width = slot->height = 0; /* re-specify next time */
        return error;
    }
    slot->pts = frame->pts;
    slot->duration = frame->duration;
    slot->lap = frame->lap;
    return 0;
}
