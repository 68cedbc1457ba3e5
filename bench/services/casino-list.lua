-- wrk script: the app's casino-list request by location (form body, service token).
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.headers["Authorization"] = "Bearer " .. os.getenv("ZENTARA_SERVICE_TOKEN")
wrk.body = "lat=36.114647&lon=-115.17281&mile=" .. (os.getenv("ZENTARA_BENCH_MILES") or "25")
