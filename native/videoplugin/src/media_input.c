/*
 * Media input over FFmpeg. Only the video stream of the chosen variant is
 * read (every other stream is discarded, so HLS fetches nothing else). Frames
 * are converted with swscale to RGBA at their own size, honouring the stream's
 * colour matrix and range; untagged streams are taken as BT.601, as swscale
 * itself assumes. The number of decoder threads can change while playing:
 * the new decoder takes over at the next key frame, once the old one has given
 * out every frame it holds, so no frame is shown twice and none is lost, except
 * in open GOPs the few B-frames that lean on pictures before the key frame
 * (the new decoder drops them rather than give them out broken).
 */
#include "media_input.h"

#include <ctype.h>
#include <math.h>
#include <pthread.h>
#include <stdarg.h>
#include <stdio.h>
#include <string.h>
#include <strings.h>
#include <sys/stat.h>

#include <libavcodec/avcodec.h>
#include <libavutil/mem.h>
#include <libavutil/pixdesc.h>
#include <libswscale/swscale.h>

/* A network read that stalls this long is a failure (microseconds). */
#define NETWORK_TIMEOUT_US "10000000"
/* Probing reads at most this much stream time (microseconds): a discarded HLS
 * variant never gets codec parameters and would otherwise keep it reading. */
#define PROBE_DURATION_US "2000000"

/* Fills `error` with a type and a formatted message. */
static void set_error(MediaError *error, const char *type, const char *format, ...)
    __attribute__((format(printf, 3, 4)));

static void set_error(MediaError *error, const char *type, const char *format, ...)
{
    va_list args;
    va_start(args, format);
    error->type = type;
    vsnprintf(error->message, sizeof error->message, format, args);
    va_end(args);
}

/* FFmpeg's text for an error code. */
static const char *error_text(int code, char *buffer, size_t size)
{
    av_strerror(code, buffer, size);
    return buffer;
}

/* Index of the video stream of program `variant`, or -1 when it has none. */
static int variant_video_stream(const AVFormatContext *format, int variant)
{
    const AVProgram *program = format->programs[variant];
    for (unsigned i = 0; i < program->nb_stream_indexes; i++) {
        unsigned index = program->stream_index[i];
        if (format->streams[index]->codecpar->codec_type == AVMEDIA_TYPE_VIDEO)
            return (int)index;
    }
    return -1;
}

/* Discards every stream but `keep` (all but video when keep < 0). */
static void discard_other_streams(AVFormatContext *format, int keep)
{
    for (unsigned i = 0; i < format->nb_streams; i++) {
        AVStream *stream = format->streams[i];
        int wanted = keep >= 0 ? (int)i == keep : stream->codecpar->codec_type == AVMEDIA_TYPE_VIDEO;
        stream->discard = wanted ? AVDISCARD_DEFAULT : AVDISCARD_ALL;
    }
}

static pthread_once_t allocation_limit_once = PTHREAD_ONCE_INIT;

static void limit_allocations(void)
{
    av_max_alloc(MEDIA_MAX_ALLOCATION);
}

/* Whether `scheme` (of `length` characters) is `name`, ignoring case as URL schemes do. */
static int scheme_is(const char *scheme, size_t length, const char *name)
{
    return strlen(name) == length && strncasecmp(scheme, name, length) == 0;
}

MediaInputKind media_input_kind(const char *url)
{
    /* A scheme is a letter, then letters, digits, '+', '-' or '.', up to the first ':'. */
    size_t length = 0;
    if (isalpha((unsigned char)url[0]))
        while (isalnum((unsigned char)url[length]) || url[length] == '+' || url[length] == '-' || url[length] == '.')
            length++;
    if (length == 0 || url[length] != ':')
        return MEDIA_INPUT_LOCAL;
    if (scheme_is(url, length, "file"))
        return MEDIA_INPUT_LOCAL;
    if (scheme_is(url, length, "http") || scheme_is(url, length, "https"))
        return MEDIA_INPUT_NETWORK;
    return MEDIA_INPUT_REFUSED;
}

/* Whether a local input's file is a regular one, or missing (which the demuxer then reports). A FIFO
 * would hold the open until a writer came, a device would be read without end. The file protocol
 * takes what follows "file:" as the path, so the same is looked at here. */
static int is_regular_or_missing(const char *url)
{
    const char *path = strncasecmp(url, "file:", 5) == 0 ? url + 5 : url;
    struct stat facts;
    if (stat(path, &facts) != 0)
        return 1;
    return S_ISREG(facts.st_mode);
}

/* Opens the demuxer with the protocol whitelist of the input's kind; 0 on success. */
static int open_format(MediaInput *input, const char *url, AVIOInterruptCB interrupt, MediaError *error)
{
    char text[128];
    MediaInputKind kind = media_input_kind(url);
    if (kind == MEDIA_INPUT_REFUSED) {
        set_error(error, "IOException", "Cannot open '%s': only files and http(s) URLs are played", url);
        return -1;
    }
    if (kind == MEDIA_INPUT_LOCAL && !is_regular_or_missing(url)) {
        set_error(error, "IOException", "Cannot open '%s': it is not a regular file", url);
        return -1;
    }
    input->format = avformat_alloc_context();
    if (!input->format) {
        set_error(error, "IOException", "Out of memory opening '%s'", url);
        return -1;
    }
    input->format->interrupt_callback = interrupt;
    AVDictionary *options = NULL;
    av_dict_set(&options, "protocol_whitelist",
                kind == MEDIA_INPUT_NETWORK ? MEDIA_NETWORK_PROTOCOLS : MEDIA_LOCAL_PROTOCOLS, 0);
    av_dict_set(&options, "rw_timeout", NETWORK_TIMEOUT_US, 0);
    av_dict_set(&options, "analyzeduration", PROBE_DURATION_US, 0);
    int result = avformat_open_input(&input->format, url, NULL, &options);
    av_dict_free(&options);
    if (result < 0) {
        set_error(error, "IOException", "Cannot open '%s': %s", url, error_text(result, text, sizeof text));
        return result;
    }
    return 0;
}

/* Chooses the variant's video stream and probes it; 0 on success. */
static int choose_stream(MediaInput *input, const char *url, int variant, MediaError *error)
{
    char text[128];
    AVFormatContext *format = input->format;
    int variants = format->nb_programs > 1 ? (int)format->nb_programs : 1;
    if (variant < 0 || variant >= variants)
        variant = 0;
    int wanted = variants > 1 ? variant_video_stream(format, variant) : -1;
    discard_other_streams(format, wanted);

    int result = avformat_find_stream_info(format, NULL);
    if (result < 0) {
        set_error(error, "IOException", "Cannot read stream information of '%s': %s", url,
                  error_text(result, text, sizeof text));
        return result;
    }
    input->stream_index = wanted >= 0 ? wanted : av_find_best_stream(format, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    if (input->stream_index < 0) {
        set_error(error, "NotSupportedException", "No video stream in '%s'", url);
        return -1;
    }
    discard_other_streams(format, input->stream_index);
    input->facts.variant_count = variants;
    input->facts.variant = variant;
    return 0;
}

/* A decoder for the chosen stream with `threads` threads; NULL after filling `error`. */
static AVCodecContext *new_decoder(MediaInput *input, const char *url, int threads, MediaError *error)
{
    char text[128];
    AVStream *stream = input->format->streams[input->stream_index];
    const AVCodec *decoder = avcodec_find_decoder(stream->codecpar->codec_id);
    if (!decoder) {
        set_error(error, "NotSupportedException", "No decoder for codec '%s' in '%s'",
                  avcodec_get_name(stream->codecpar->codec_id), url);
        return NULL;
    }
    AVCodecContext *codec = avcodec_alloc_context3(decoder);
    if (!codec || avcodec_parameters_to_context(codec, stream->codecpar) < 0) {
        set_error(error, "DecodeException", "Cannot set up the decoder for '%s'", url);
        avcodec_free_context(&codec);
        return NULL;
    }
    codec->thread_count = threads;
    codec->pkt_timebase = stream->time_base;
    int result = avcodec_open2(codec, decoder, NULL);
    if (result < 0) {
        set_error(error, "DecodeException", "Cannot open the %s decoder for '%s': %s", decoder->name, url,
                  error_text(result, text, sizeof text));
        avcodec_free_context(&codec);
        return NULL;
    }
    return codec;
}

/* Opens the decoder for the chosen stream; 0 on success. */
static int open_decoder(MediaInput *input, const char *url, int threads, MediaError *error)
{
    input->codec = new_decoder(input, url, threads, error);
    if (!input->codec)
        return -1;
    input->threads = input->wanted_threads = threads;
    if (input->codec->width <= 0 || input->codec->height <= 0) {
        set_error(error, "NotSupportedException", "Video stream of '%s' has no picture size", url);
        return -1;
    }
    if ((int64_t)input->codec->width * input->codec->height > MEDIA_MAX_PIXELS) {
        set_error(error, "NotSupportedException", "Video stream of '%s' is %dx%d, larger than 7680x4320", url,
                  input->codec->width, input->codec->height);
        return -1;
    }
    return 0;
}

/* Reads frame rate, size and duration of the chosen stream. */
static void read_facts(MediaInput *input)
{
    AVFormatContext *format = input->format;
    AVStream *stream = format->streams[input->stream_index];
    AVRational rate = av_guess_frame_rate(format, stream, NULL);
    double fps = (rate.num > 0 && rate.den > 0) ? av_q2d(rate) : 30.0;
    input->time_base = stream->time_base;
    input->first_pts = stream->start_time != AV_NOPTS_VALUE ? stream->start_time : 0;
    input->facts.frame_rate = (int)lround(fps);
    input->facts.frame_duration = 1.0 / fps;
    input->facts.width = input->codec->width;
    input->facts.height = input->codec->height;
    /* The stream's own duration first: the container's may include a longer audio track. */
    if (stream->duration > 0)
        input->facts.duration_us = av_rescale_q(stream->duration, stream->time_base, AV_TIME_BASE_Q);
    else if (format->duration > 0)
        input->facts.duration_us = format->duration;
    else
        input->facts.duration_us = 0;
}

/* A picture read by an image demuxer ("image2", "png_pipe", "jpeg_pipe", ...) without a duration:
 * it would show as a still that never reports a length, so it is no route. */
static int is_still_picture(const MediaInput *input)
{
    const char *name = input->format->iformat->name;
    size_t length = strlen(name);
    int image_demuxer = strcmp(name, "image2") == 0 || (length > 5 && strcmp(name + length - 5, "_pipe") == 0);
    return image_demuxer && input->facts.duration_us <= 0;
}

int media_open(MediaInput *input, const char *url, int variant, int threads, AVIOInterruptCB interrupt,
               MediaError *error)
{
    *input = (MediaInput){.stream_index = -1, .converter_colorspace = -1, .last_pts = -INFINITY};
    pthread_once(&allocation_limit_once, limit_allocations);
    if (!url || !url[0]) {
        set_error(error, "ArgumentException", "No video URL given");
        return -1;
    }
    if (open_format(input, url, interrupt, error) < 0 || choose_stream(input, url, variant, error) < 0 ||
        open_decoder(input, url, threads, error) < 0) {
        media_close(input);
        return -1;
    }
    input->packet = av_packet_alloc();
    input->held = av_packet_alloc();
    input->frame = av_frame_alloc();
    if (!input->packet || !input->held || !input->frame) {
        set_error(error, "IOException", "Out of memory opening '%s'", url);
        media_close(input);
        return -1;
    }
    read_facts(input);
    if (is_still_picture(input)) {
        set_error(error, "NotSupportedException", "'%s' is a still picture (%s), not a video", url, input->format->iformat->name);
        media_close(input);
        return -1;
    }
    return 0;
}

void media_close(MediaInput *input)
{
    sws_freeContext(input->converter);
    av_frame_free(&input->frame);
    av_packet_free(&input->packet);
    av_packet_free(&input->held);
    avcodec_free_context(&input->codec);
    avcodec_free_context(&input->next_codec);
    avformat_close_input(&input->format);
    input->converter = NULL;
}

void media_request_threads(MediaInput *input, int threads)
{
    if (threads > 0)
        input->wanted_threads = threads;
}

/* The drained old decoder gives way to the new one, which starts with the held key frame. */
static int take_over(MediaInput *input)
{
    avcodec_free_context(&input->codec);
    input->codec = input->next_codec;
    input->next_codec = NULL;
    input->threads = input->wanted_threads;
    int result = input->held->data ? avcodec_send_packet(input->codec, input->held) : 0;
    av_packet_unref(input->held);
    return result;
}

/* At a key frame: opens the decoder with the wanted threads and drains the old one; 0 to keep the old one. */
static int begin_switch(MediaInput *input)
{
    MediaError ignored;
    input->next_codec = new_decoder(input, input->format->url, input->wanted_threads, &ignored);
    if (!input->next_codec) {
        input->wanted_threads = input->threads; /* decoding goes on as it was */
        return 0;
    }
    av_packet_move_ref(input->held, input->packet);
    avcodec_send_packet(input->codec, NULL);
    return 1;
}

void media_seek(MediaInput *input, double seconds)
{
    if (input->next_codec) {
        av_packet_unref(input->held); /* reading starts again elsewhere */
        take_over(input);
    }
    /* A position that is not a number counts as the start; one past any stream is held to a
     * stream time that fits (converting it as it is would be undefined). */
    double ticks = seconds / av_q2d(input->time_base);
    if (!(ticks > 0))
        ticks = 0;
    else if (ticks > (double)(INT64_MAX / 4))
        ticks = (double)(INT64_MAX / 4);
    int64_t target = input->first_pts + (int64_t)ticks;
    if (av_seek_frame(input->format, input->stream_index, target, AVSEEK_FLAG_BACKWARD) >= 0)
        avcodec_flush_buffers(input->codec);
    input->flushing = 0;
    input->last_pts = -INFINITY;
}

MediaResult media_next_frame(MediaInput *input, MediaError *error)
{
    char text[128];
    for (;;) {
        int result = avcodec_receive_frame(input->codec, input->frame);
        if (result == 0)
            return MEDIA_FRAME;
        if (result == AVERROR_EOF && input->next_codec) {
            result = take_over(input);
            if (result >= 0 || result == AVERROR(EAGAIN))
                continue;
        } else if (result == AVERROR_EOF) {
            return MEDIA_END;
        }
        if (result != AVERROR(EAGAIN)) {
            set_error(error, "DecodeException", "Decoding '%s' failed: %s", input->format->url,
                      error_text(result, text, sizeof text));
            return MEDIA_DECODE_ERROR;
        }
        result = av_read_frame(input->format, input->packet);
        if (result == AVERROR_EOF) {
            input->flushing = 1;
            avcodec_send_packet(input->codec, NULL);
            continue;
        }
        if (result == AVERROR_EXIT)
            return MEDIA_ABORTED;
        if (result < 0) {
            set_error(error, "IOException", "Reading '%s' failed: %s", input->format->url,
                      error_text(result, text, sizeof text));
            return MEDIA_IO_ERROR;
        }
        if (input->packet->stream_index != input->stream_index) {
            av_packet_unref(input->packet);
            continue;
        }
        if (input->wanted_threads != input->threads && (input->packet->flags & AV_PKT_FLAG_KEY) && begin_switch(input))
            continue;
        result = avcodec_send_packet(input->codec, input->packet);
        av_packet_unref(input->packet);
        if (result < 0 && result != AVERROR(EAGAIN)) {
            set_error(error, "DecodeException", "Decoding '%s' failed: %s", input->format->url,
                      error_text(result, text, sizeof text));
            return MEDIA_DECODE_ERROR;
        }
    }
}

double media_frame_pts(const MediaInput *input)
{
    int64_t pts = input->frame->best_effort_timestamp;
    if (pts == AV_NOPTS_VALUE)
        return input->last_pts + input->facts.frame_duration;
    return (double)(pts - input->first_pts) * av_q2d(input->time_base);
}

double media_frame_duration(const MediaInput *input)
{
    if (input->frame->pkt_duration > 0)
        return (double)input->frame->pkt_duration * av_q2d(input->time_base);
    return input->facts.frame_duration;
}

/* Whether the frame's samples use the full 0..255 range. */
static int is_full_range(const AVFrame *frame)
{
    enum AVPixelFormat format = frame->format;
    return frame->color_range == AVCOL_RANGE_JPEG || format == AV_PIX_FMT_YUVJ420P ||
           format == AV_PIX_FMT_YUVJ422P || format == AV_PIX_FMT_YUVJ444P || format == AV_PIX_FMT_YUVJ440P;
}

/* swscale's matrix id for the frame (its ids equal FFmpeg's colour space ids). */
static int frame_colorspace(const AVFrame *frame)
{
    int space = frame->colorspace;
    return (space == SWS_CS_ITU709 || space == SWS_CS_FCC || space == SWS_CS_SMPTE240M || space == SWS_CS_BT2020)
               ? space
               : SWS_CS_DEFAULT;
}

int media_convert(MediaInput *input, QueuedFrame *target, MediaError *error)
{
    AVFrame *frame = input->frame;
    struct SwsContext *previous = input->converter;
    input->converter = sws_getCachedContext(input->converter, frame->width, frame->height, frame->format,
                                            target->width, target->height, AV_PIX_FMT_RGBA, SWS_BILINEAR, NULL,
                                            NULL, NULL);
    if (!input->converter) {
        set_error(error, "NotSupportedException", "Cannot convert %s frames of '%s'",
                  av_get_pix_fmt_name(frame->format), input->format->url);
        return -1;
    }
    if (input->converter != previous)
        input->converter_colorspace = -1; /* a new context starts with default colour details */
    int space = frame_colorspace(frame), full = is_full_range(frame);
    if (space != input->converter_colorspace || full != input->converter_full_range) {
        sws_setColorspaceDetails(input->converter, sws_getCoefficients(space), full,
                                 sws_getCoefficients(SWS_CS_DEFAULT), 1, 0, 1 << 16, 1 << 16);
        input->converter_colorspace = space;
        input->converter_full_range = full;
    }
    uint8_t *planes[4] = {target->pixels, NULL, NULL, NULL};
    int strides[4] = {target->stride, 0, 0, 0};
    sws_scale(input->converter, (const uint8_t *const *)frame->data, frame->linesize, 0, frame->height, planes,
              strides);
    input->last_pts = media_frame_pts(input);
    av_frame_unref(frame);
    return 0;
}
