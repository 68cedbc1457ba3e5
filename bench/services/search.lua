-- wrk script: the app's live-games search (form body, service token); the body comes from ZENTARA_BENCH_BODY.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.headers["Authorization"] = "Bearer " .. os.getenv("ZENTARA_SERVICE_TOKEN")
wrk.body = os.getenv("ZENTARA_BENCH_BODY")
